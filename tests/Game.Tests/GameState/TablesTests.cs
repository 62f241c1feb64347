/*
 * Checks that the fish list, the unlock totals, the school templates and the gear stock agree with
 * the species table and the game state behind them. Tests that need a live world build a fixture,
 * while the others read the static tables directly. Expected values are mostly derived from the
 * species table, with a few literal ones beside them so that a change to the table itself also
 * shows.
 */
using PenguinCove.Creatures;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Physics;

namespace Game.Tests.GameState;

public class TablesTests
{
    [Fact]
    public void The_fish_list_comes_from_the_species_table_in_its_order()
    {
        using var fixture = new GameFixture(SceneNames.Home);

        var list = GameData.ItemsDataList;
        Assert.Equal(20, list.Count);
        Assert.Equal(SpeciesTable.All.Select(s => (s.Name, s.UnlockedLevel)), list.Select(i => (i.name, i.unlocked_level)));
        Assert.Equal(("yellow longnose butterflyfish", 60), (list[15].name, list[15].unlocked_level));
        Assert.Equal(("sea horse", 55), (list[16].name, list[16].unlocked_level));
        Assert.Equal(["octopus", "shark"], list.Skip(18).Select(i => i.name));
    }

    [Fact]
    public void A_fish_page_unlocks_at_the_first_total_whose_tier_passes_its_index_and_the_creatures_from_the_start()
    {
        // Tries totals from 0 up and throws if none below 10,000 passes. Index 5 gives 51: a total
        // of 50 does not reach past tier 5, and 51 does.
        int FirstTotalPast(int index) => Enumerable.Range(0, 10_000).First(total => GameData.UnlockTier(total) > index);
        const int TopTier = 17;

        var expected = SpeciesTable.All.Select((s, k) => !s.SwimsInSchools ? 0 : k < TopTier ? FirstTotalPast(k) : 7001);

        Assert.Equal(expected, SpeciesTable.All.Select(s => s.FishToUnlock));
        Assert.Equal([0, 0, 0, 0, 0, 51, 101, 201], SpeciesTable.All.Take(8).Select(s => s.FishToUnlock));
        Assert.All(SpeciesTable.All, s => Assert.False(string.IsNullOrWhiteSpace(s.About), $"{s.Name} has no line"));
    }

    [Fact]
    public void Every_school_template_is_its_species_row()
    {
        using var fixture = new FishingFixture(runLevelStart: false);
        // The sea's controller becomes the instance when it starts, in the first frame.
        fixture.Step();
        var templates = fixture.Fishes.schoolTemplates;

        Assert.Equal(SpeciesTable.SchoolCount, templates.Length);
        Assert.Equal(18, templates.Length);
        Assert.True(templates.Length > GameData.UnlockedFish, "one template more than the drawable species");
        for (int i = 0; i < templates.Length; i++)
        {
            // Template i is matched with row i, so the schooling species have to fill the first 18
            // rows of the table.
            var species = SpeciesTable.All[i];
            var school = fixture.World.Instantiate(templates[i], System.Numerics.Vector3.Zero);
            var fish = new List<FishController>();
            school.GetComponentsInChildren(fish);
            Assert.Equal(species.SchoolSize, fish.Count);
            Assert.All(fish, f => Assert.Equal(species.CatchRadius, f.GetComponent<CircleCollider2D>()!.Radius));
            var pictures = new List<Platform.Rendering.SpriteRenderer>();
            // Inactive pictures count too, and Distinct yields names in the order met, so PictureA
            // has to turn up before PictureB.
            school.GetComponentsInChildren(pictures, includeInactive: true);
            Assert.Equal([species.PictureA, species.PictureB], pictures.Select(p => p.Sprite!.Name).Distinct());
        }
    }

    [Fact]
    public void A_gears_stock_is_the_game_states_own_value()
    {
        // The stocks live in static state, so values from an earlier test are cleared first.
        GameData.ResetToProgramStart();
        Gear.Net.Stock = 7;
        Gear.Rod.Stock = 2;

        Assert.Equal((7, 2), (GameData.NetsLeft, GameData.FishingRodsLeft));
        Assert.Null(Gear.ForGameType("tralala"));
    }
}
