using Platform.Core;

namespace Platform.Tests;

/// <summary>A fresh world stepped by hand at a fixed frame length.</summary>
internal static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(int seed = 1) => new(new WorldOptions { Seed = seed });

    public static void Run(this World world, int frames, float frameSeconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(frameSeconds);
        }
    }

    /// <summary>Steps until the world's time has reached the seconds; returns the frames run.</summary>
    public static int RunFor(this World world, double seconds, float frameSeconds = Frame)
    {
        int frames = 0;
        double end = world.Time.Time + seconds;
        while (world.Time.Time < end - 1e-9)
        {
            world.Step(frameSeconds);
            frames++;
        }
        return frames;
    }
}

/// <summary>Writes down what happened, in order, so tests can assert the order itself.</summary>
internal sealed class OrderLog
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    public int IndexOf(string entry) => Entries.IndexOf(entry);
}
