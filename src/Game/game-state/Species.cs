namespace PenguinCove.GameState;

/// <summary>
/// One species: how the catalogue lists it and, for those that swim in schools, how a school of it is made.
/// </summary>
/// <param name="Name">As the catalogue shows it.</param>
/// <param name="UnlockedLevel">The number the fish list records with it (nothing reads it).</param>
/// <param name="SchoolSize">Fish in one school; 0 for a creature that never swims in a school.</param>
/// <param name="CatchRadius">Catch circle of one fish, in world units at the school's scale.</param>
/// <param name="ScaleWhenCaught">The fish grows while the line pulls it in.</param>
/// <param name="PictureA">First swimming frame.</param>
/// <param name="PictureB">Second swimming frame.</param>
/// <param name="FishToUnlock">The fish total at which its catalogue page unlocks.</param>
/// <param name="About">One line about it on its catalogue page, once unlocked.</param>
public sealed record Species(string Name, int UnlockedLevel, int SchoolSize, float CatchRadius, bool ScaleWhenCaught, string PictureA, string PictureB,
    int FishToUnlock, string About)
{
    public bool SwimsInSchools => SchoolSize > 0;
}

/// <summary>
/// Every species, in the fish list's order: the catalogue reads its pages and the sea its school templates by
/// this index. The schooling species come first, so a school template's index is its species' index.
/// </summary>
public static class SpeciesTable
{
    // A schooling fish's page unlocks at the first fish total whose unlock tier passes its index; the goldfish,
    // beyond the top tier, a good way after it. The octopus and the shark swim in every level, so they are known
    // from the start.
    public static readonly Species[] All =
    [
        Fish("clownfish", 0, 3, 0.45f, 0, 0, "Lives in a stinging anemone and calls it cosy."),
        Fish("regal tang", 0, 2, 0.5f, 1, 0, "Bright blue, always smiling, a little forgetful."),
        Fish("pufferfish", 0, 1, 0.5f, 2, 0, "Puffs up into a spiky ball when startled. Please don't startle it."),
        Fish("french angelfish", 0, 2, 0.55f, 3, 0, "Swims in pairs and says bonjour to every reef."),
        Fish("moorish idol", 0, 2, 0.55f, 4, 0, "Wears its long fin like a ribbon on a party hat."),
        Fish("mantis shrimp", 5, 1, 0.55f, 5, 51, "Punches faster than you can blink. Mind your fingers."),
        Fish("lion fish", 10, 1, 0.6f, 6, 101, "Fancy fins, fine manners, prickly spines: admire from afar."),
        Fish("juvenile emperor angelfish", 15, 2, 0.5f, 7, 201, "Still growing into its royal stripes."),
        Fish("mandarinfish", 20, 2, 0.45f, 8, 301, "Dressed for a parade and far too shy to join it."),
        Fish("tuna", 25, 3, 0.7f, 9, 501, "Never stops swimming, not even for lunch."),
        Fish("triggerfish", 30, 2, 0.5f, 10, 751, "Guards its patch of sand like a tiny grumpy landlord."),
        Fish("blueface angel fish", 35, 2, 0.5f, 11, 1001, "Blue face, yellow mask, big opinions."),
        Fish("banggai cardinalfish", 40, 4, 0.45f, 12, 1501, "Dad minds the eggs in his mouth, so he says very little."),
        Fish("yellow tang", 45, 3, 0.45f, 13, 2001, "A little slice of sunshine that swims."),
        Fish("starfish", 50, 1, 0.45f, 14, 3001, "Can grow back an arm, so it is never in a hurry."),
        // The fish list keeps 60 before 55 here.
        Fish("yellow longnose butterflyfish", 60, 2, 0.5f, 15, 4001, "Its long nose finds a snack in every crack of the reef."),
        Fish("sea horse", 55, 2, 0.5f, 16, 5001, "Holds on to seaweed with its tail; dad carries the babies."),
        Fish("fantail goldfish", 65, 3, 0.5f, 17, 7001, "How it got this far from its bowl, nobody knows."),
        new("octopus", 0, 0, 0f, false, "octopus-a", "octopus-b", 0, "Eight arms, three hearts and a pocketful of ink."),
        new("shark", 0, 0, 0f, false, "shark-a", "shark-b", 0, "Mostly teeth, partly grin. Reel in quickly."),
    ];

    /// <summary>How many species swim in schools: the school templates are indices 0 to this, exclusive.</summary>
    public static readonly int SchoolCount = All.Count(s => s.SwimsInSchools);

    private static Species Fish(string name, int unlockedLevel, int schoolSize, float catchRadius, int picture, int fishToUnlock, string about) =>
        new(name, unlockedLevel, schoolSize, catchRadius, false, $"fish-{picture:00}-a", $"fish-{picture:00}-b", fishToUnlock, about);
}
