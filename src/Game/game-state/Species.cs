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
public sealed record Species(string Name, int UnlockedLevel, int SchoolSize, float CatchRadius, bool ScaleWhenCaught, string PictureA, string PictureB)
{
    public bool SwimsInSchools => SchoolSize > 0;
}

/// <summary>
/// Every species, in the fish list's order: the catalogue reads its pages and the sea its school templates by
/// this index. The schooling species come first, so a school template's index is its species' index.
/// </summary>
public static class SpeciesTable
{
    public static readonly Species[] All =
    [
        Fish("clownfish", 0, 3, 0.45f, 0),
        Fish("regal tang", 0, 2, 0.5f, 1),
        Fish("pufferfish", 0, 1, 0.5f, 2),
        Fish("french angelfish", 0, 2, 0.55f, 3),
        Fish("moorish idol", 0, 2, 0.55f, 4),
        Fish("mantis shrimp", 5, 1, 0.55f, 5),
        Fish("lion fish", 10, 1, 0.6f, 6),
        Fish("juvenile emperor angelfish", 15, 2, 0.5f, 7),
        Fish("mandarinfish", 20, 2, 0.45f, 8),
        Fish("tuna", 25, 3, 0.7f, 9),
        Fish("triggerfish", 30, 2, 0.5f, 10),
        Fish("blueface angel fish", 35, 2, 0.5f, 11),
        Fish("banggai cardinalfish", 40, 4, 0.45f, 12),
        Fish("yellow tang", 45, 3, 0.45f, 13),
        Fish("starfish", 50, 1, 0.45f, 14),
        // The fish list keeps 60 before 55 here.
        Fish("yellow longnose butterflyfish", 60, 2, 0.5f, 15),
        Fish("sea horse", 55, 2, 0.5f, 16),
        Fish("fantail goldfish", 65, 3, 0.5f, 17),
        new("octopus", 0, 0, 0f, false, "octopus-a", "octopus-b"),
        new("shark", 0, 0, 0f, false, "shark-a", "shark-b"),
    ];

    /// <summary>How many species swim in schools: the school templates are indices 0 to this, exclusive.</summary>
    public static readonly int SchoolCount = All.Count(s => s.SwimsInSchools);

    private static Species Fish(string name, int unlockedLevel, int schoolSize, float catchRadius, int picture) =>
        new(name, unlockedLevel, schoolSize, catchRadius, false, $"fish-{picture:00}-a", $"fish-{picture:00}-b");
}
