/*
 * Runs the real home scene against a key-value store on disk and checks what a player can do
 * there: starting coins, the sound switch, free coins, the rod shop and the rate prompt. Each test
 * gets a running scene from Home, optionally with store entries seeded first, then taps objects by
 * name and lets game time pass. Results are read from static game state, from the store and from
 * the UI objects, so that the three are held to agree. The store file lives in a temporary
 * directory that belongs to the test instance.
 */
using PenguinCove.Audio;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Storage;

namespace Game.Tests.Menus;

public sealed class HomeScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// directory and starts without another's saved coins or answers.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-home").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Two fixtures made in the same test resolve to the same file, which is how a second start
    /// sees what the first one saved.
    /// </summary>
    private string StorePath => Path.Combine(_dir, "store.json");

    private GameFixture Home(Action<KeyValueStore>? seed = null)
    {
        var fixture = new GameFixture(SceneNames.Home, storePath: StorePath, seedStore: seed);
        fixture.RunFor(2);
        return fixture;
    }

    [Fact]
    public void The_starting_coins_are_given_once_across_starts()
    {
        using (var first = Home())
        {
            Assert.Equal(HomeScene.StartingCoins, GameData.TotalCoins);
            Assert.Equal(HomeScene.StartingCoins.ToString(), first.World.Find("Canvas/Home/BalanceCounter/TextBalance")!.GetComponent<Platform.Ui.Text>()!.Value);
            // The second fixture reads the same file, so the values must be written out before
            // this one is disposed.
            first.World.Store.Flush();
        }
        using var second = Home();
        Assert.Equal(HomeScene.StartingCoins, GameData.TotalCoins);
        // The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, second.World.Store.GetInt(GameData.KeyTotalFish, -1));
    }

    [Fact]
    public void The_sound_button_switches_sound_and_music_together_stores_them_and_shows_its_state()
    {
        using var fixture = Home();
        fixture.GiveSoundsClips();
        var mark = fixture.World.Find("Canvas/Home/MenuBar/ButtonSound/SoundOff")!.GetComponent<Platform.Ui.Image>()!;
        Assert.False(mark.Enabled);

        fixture.TapObject("ButtonSound");
        Assert.Equal((0, 0), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.Equal((0, 0), (fixture.World.Store.GetInt(SoundManager.KeySoundOn), fixture.World.Store.GetInt(SoundManager.KeyMusicOn)));
        Assert.True(mark.Enabled);
        // Looks at the audio source itself, since the flags and stored values alone would not show
        // that the effects went quiet.
        Assert.True(fixture.Sounds.ButtonClick!.Mute, "sound effects are muted");

        fixture.RunFor(0.5);
        fixture.TapObject("ButtonSound");
        Assert.Equal((1, 1), (SoundManager.soundOn, SoundManager.musicOn));
        Assert.False(mark.Enabled);
        Assert.False(fixture.Sounds.ButtonClick!.Mute);
    }

    [Fact]
    public void An_advert_for_free_coins_pays_one_of_the_amounts_once_and_stores_it()
    {
        using var fixture = Home();
        int before = GameData.TotalCoins;

        fixture.TapObject("ButtonFreeCoins");
        fixture.RunUntil(() => fixture.World.Find("ButtonCloseAd") is not null, 8, "the advert's close button");
        fixture.TapObject("ButtonCloseAd");
        fixture.RunFor(3);

        int paid = GameData.TotalCoins - before;
        Assert.Contains(paid, new[] { 3, 5, 10, 12, 15, 20, 22, 23, 25 });
        // The coins are stored as scrambled text, so the entry has to be decoded before it can be
        // compared with the balance.
        Assert.Equal(GameData.TotalCoins, CoinScrambler.Decode(fixture.World.Store.GetString(GameData.KeyCoins)));
    }

    /// <summary>
    /// 33 is three nets and three rods: three more rods give 36 and cost 50 coins. From 37 the rods
    /// would reach 10 and spill into the digit for nets, so nothing is sold. With 40 coins the
    /// price is not reached, and stock and coins stay as they were.
    /// </summary>
    [Theory]
    // The stock is stored as nets × 10 + rods.
    [InlineData(33, 300, 36, 300 - 50)]
    [InlineData(37, 300, 37, 300)]
    [InlineData(33, 40, 33, 40)]
    public void The_shop_sells_three_rods_while_they_fit_and_the_coins_reach(int gearBefore, int coins, int gearAfter, int coinsAfter)
    {
        using var fixture = Home(s =>
        {
            s.SetString(GameData.KeyInitialCoins, GameData.KeyInitialCoins);
            s.SetString(GameData.KeyCoins, CoinScrambler.Encode(coins));
            s.SetInt(GameData.KeyGear, gearBefore);
        });
        fixture.TapObject("ButtonShop");
        fixture.RunFor(1.2);

        fixture.TapObject("ButtonBuyRods");
        fixture.RunFor(1);

        Assert.Equal((gearAfter, coinsAfter), (fixture.World.Store.GetInt(GameData.KeyGear), GameData.TotalCoins));
        // Too few coins bring up the message popup, whereas a full stock leaves the shop as the
        // active menu.
        Assert.Equal(coins < 50 ? "PopUpMessage" : "PopUpShop", MenuManager.activeMenu);
        Assert.Equal($"{gearAfter % 10} left", fixture.World.Find("Canvas/Home/ButtonPlayRod/GearLeft/TextGearLeft")!.GetComponent<Platform.Ui.Text>()!.Value);
    }

    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(6, 0, true)]
    [InlineData(11, 1, false)]
    public void The_rate_prompt_opens_by_itself_from_the_sixth_start_until_answered(int starts, int rated, bool opens)
    {
        using var fixture = Home(s =>
        {
            s.SetInt(SplashScene.KeyAppStarted, starts);
            s.SetInt(Rate.KeyAlreadyRated, rated);
        });

        Assert.Equal(opens ? "PopUpRate" : "", MenuManager.activeMenu);
        // Opening the prompt sets the count back to zero. Otherwise it stays as seeded, because a
        // run that begins on the home screen does not pass the splash, where starts are counted.
        Assert.Equal(opens ? 0 : starts, fixture.World.Store.GetInt(SplashScene.KeyAppStarted));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void A_star_answers_for_good_lights_the_stars_and_four_or_five_open_the_games_page(int stars, bool opensLink)
    {
        using var fixture = Home();
        fixture.TapObject("ButtonRate");
        fixture.RunFor(1.2);

        fixture.TapObject($"ButtonStar{stars}");
        // A second tap straight after the first must change nothing: with 4 tapped before it,
        // stars 1 to 4 stay lit.
        fixture.TapObject("ButtonStar1");
        // The stars are read into an array now, before the two seconds in which the popup closes;
        // a lazy query would look at them only when compared.
        var lit = Enumerable.Range(1, 5).Select(n => fixture.World.Find($"Canvas/PopUps/PopUpRate")!.Transform
            .Find($"{Rate.StarsPath}{n}/Star{n}")!.GameObject.GetComponent<Platform.Ui.Image>()!.Enabled).ToArray();
        fixture.RunFor(2);

        Assert.Equal(Enumerable.Range(1, 5).Select(n => n <= stars), lit);
        Assert.Equal(opensLink ? [Rate.DefaultRateUrl] : [], fixture.World.App.OpenedLinks);
        Assert.Equal(1, fixture.World.Store.GetInt(Rate.KeyAlreadyRated));
        Assert.Equal("", MenuManager.activeMenu);
    }

    [Fact]
    public void Closing_the_rate_prompt_with_the_back_key_is_no_answer()
    {
        using var fixture = Home();
        fixture.TapObject("ButtonRate");
        fixture.RunFor(1.2);

        fixture.PressKey(Platform.Input.Key.Escape);
        fixture.RunFor(1);

        Assert.Equal("", MenuManager.activeMenu);
        // Asks for the key and not its value, because closing must leave no entry at all, not even
        // a zero.
        Assert.False(fixture.World.Store.HasKey(Rate.KeyAlreadyRated));
    }
}
