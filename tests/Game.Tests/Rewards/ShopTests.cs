/*
 * Checks how Shop changes the coin balance and how texts on screen count towards it. ShopFixture
 * starts the home screen, sets a balance and supplies counters that a test hands to the shop. A
 * change reaches GameData and the store at once, while the counters follow over later frames.
 * Tests therefore read the balance right after the call and the counters only after Watch or a
 * step.
 */
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Ui;

namespace Game.Tests.Rewards;

public class ShopTests
{
    private sealed class ShopFixture : IDisposable
    {
        public ShopFixture(int balance)
        {
            Game = new GameFixture(SceneNames.Home);
            Game.RunFor(1.5);
            // Set after the home screen has run, so it replaces the balance that the start brought
            // in.
            GameData.TotalCoins = balance;
        }

        public GameFixture Game { get; }

        public Shop Shop => Shop.Instance!;

        public Text Counter(string text = "")
        {
            var go = new GameObject(Game.World, "Counter", rectTransform: true);
            return go.AddComponent<Text>(t => t.Value = text);
        }

        /// <summary>Every value the counter shows, frame by frame, until the count has ended.</summary>
        public List<string> Watch(Text counter)
        {
            // Begins with the value before the first frame, then notes only changes over 120
            // frames. A value held for several frames appears once.
            var shown = new List<string> { counter.Value };
            for (int i = 0; i < 120; i++)
            {
                Game.Step();
                if (shown[^1] != counter.Value)
                {
                    shown.Add(counter.Value);
                }
            }
            return shown;
        }

        public int StoredBalance => CoinScrambler.Decode(Game.World.Store.GetString(GameData.KeyCoins))!.Value;

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(100, 30)]
    [InlineData(100, 250)]
    [InlineData(200, -50)]
    [InlineData(100, 3)]
    [InlineData(100, 1)]
    public void A_coin_change_is_stored_at_once_and_the_counters_count_to_it_in_steps(int balance, int amount)
    {
        using var f = new ShopFixture(balance);
        // Starts on 0 to show that the call itself sets the counter to the old balance: with 100
        // and +30, the first value watched is 100 and the last 130.
        var counter = f.Counter("0");
        f.Shop.txtDispalyStars = [counter];

        f.Shop.AnimiranjeDodavanjaZvezdica(amount, null, "");
        Assert.Equal(balance + amount, GameData.TotalCoins);
        Assert.Equal(balance + amount, f.StoredBalance);
        var shown = f.Watch(counter).Select(int.Parse).ToList();

        Assert.Equal(balance, shown[0]);
        Assert.Equal(balance + amount, shown[^1]);
        // The differences between neighbouring values must share the sign of the amount, so the
        // count neither overshoots nor turns back.
        var steps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, step => Assert.Equal(Math.Sign(amount), Math.Sign(step)));
        if (Math.Abs(amount) < 10)
        {
            // Amounts below ten are counted one by one: 100 plus 3 shows 100, 101, 102, 103, which
            // is 3 + 1 values.
            Assert.Equal(Math.Abs(amount) + 1, shown.Count);
        }
        else
        {
            // Larger amounts take larger steps, so 30 and 250 both finish within a similar number
            // of values.
            Assert.InRange(shown.Count, 5, 9);
        }
    }

    [Fact]
    public void A_change_of_nothing_shows_the_balance_at_once()
    {
        using var f = new ShopFixture(77);
        var counter = f.Counter("5");
        f.Shop.txtDispalyStars = [counter];

        f.Shop.AnimiranjeDodavanjaZvezdica(0, null, "");
        // A single frame is enough, as there is no distance to count; the stale 5 is simply
        // replaced by 77.
        f.Game.Step();

        Assert.Equal("77", counter.Value);
    }

    [Fact]
    public void A_hidden_counter_stays_empty_and_a_current_over_total_counter_keeps_its_total()
    {
        using var f = new ShopFixture(120);
        var hidden = f.Counter("");
        var fraction = f.Counter("120/500");
        // An empty text marks a counter as hidden and must not be filled. In 120/500 only the part
        // before the slash counts up.
        f.Shop.txtDispalyStars = [hidden, fraction];

        f.Shop.AnimiranjeDodavanjaZvezdica(30, null, "");
        f.Watch(fraction);

        Assert.Equal("", hidden.Value);
        Assert.Equal("150/500", fraction.Value);
    }

    [Fact]
    public void Two_changes_within_a_step_end_on_the_balance_after_both()
    {
        using var f = new ShopFixture(100);
        var counter = f.Counter("100");
        f.Shop.txtDispalyStars = [counter];

        f.Shop.AnimiranjeDodavanjaZvezdica(40, null, "");
        // Lets the first count get under way, so the second change arrives in the middle of it.
        // The end must be 100 + 40 - 25 = 115, not the target of either change alone.
        f.Game.Step();
        f.Shop.AnimiranjeDodavanjaZvezdica(-25, null, "");
        f.Watch(counter);

        Assert.Equal("115", counter.Value);
        Assert.Equal(115, f.StoredBalance);
    }

    [Fact]
    public void A_change_applied_first_is_counted_later_from_the_balance_before_it()
    {
        using var f = new ShopFixture(60);
        var counter = f.Counter("60");
        f.Shop.txtDispalyStars = [counter];

        f.Shop.ApplyCoinChange(22);
        Assert.Equal(82, f.StoredBalance);
        // A full second without movement shows that ApplyCoinChange leaves the counters alone
        // until ShowCoinChange is called.
        f.Game.RunFor(1);
        Assert.Equal("60", counter.Value);

        f.Shop.ShowCoinChange(null, "");
        var shown = f.Watch(counter);
        // The count starts from the 60 held before the change, although the balance has been 82
        // since then.
        Assert.Equal("60", shown[0]);
        Assert.Equal("82", shown[^1]);
    }

    [Fact]
    public void A_single_text_counts_with_its_prefix_and_ends_on_the_balance()
    {
        using var f = new ShopFixture(10);
        var single = f.Counter("");

        // The text is passed as an argument here, so it is counted without being listed in
        // txtDispalyStars.
        f.Shop.AnimiranjeDodavanjaZvezdica(20, single, "Coins: ");
        f.Watch(single);

        // The home screen drops the prefix.
        Assert.Equal("30", single.Value);
    }

    [Fact]
    public void The_video_button_reports_no_video_only_with_the_test_flag()
    {
        using var f = new ShopFixture(0);

        f.Shop.WatchVideo();
        f.Game.RunFor(0.5);
        Assert.Equal("", MenuManager.activeMenu);

        // Set only after the first call has shown that no popup opens without it.
        GameData.sTestiranje = "WatchVideo;";
        f.Shop.WatchVideo();
        f.Game.RunFor(0.5);
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        var title = f.Game.World.Find("Canvas")!.Transform.Find(MenuManager.MessageTitlePath)!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Video not available", title.Value);
    }

    [Fact]
    public void A_second_shop_goes_and_the_first_stays_the_one()
    {
        using var f = new ShopFixture(0);
        var first = f.Shop;

        var second = new GameObject(f.Game.World, "Shop").AddComponent<Shop>();
        // The second shop needs a frame to be removed; Instance must point to the first one
        // afterwards.
        f.Game.Step();

        Assert.Same(first, Shop.Instance);
        Assert.True(second.IsDestroyed);
    }
}
