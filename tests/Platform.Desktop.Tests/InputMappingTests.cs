using Platform.Input;
using Raylib_cs;

namespace Platform.Desktop.Tests;

public sealed class InputMappingTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.P, Key.P)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.A, Key.None)]
    [InlineData(KeyboardKey.F10, Key.None)]
    public void Raylib_keys_map_to_the_keys_the_game_reads(KeyboardKey raylibKey, Key expected) =>
        Assert.Equal(expected, DesktopBackend.MapKey(raylibKey));

    [Fact]
    public void Screenshots_are_named_by_local_time_in_the_data_folder() =>
        Assert.Equal(Path.Combine("/data", "screenshot-20250102-030405.png"),
            DesktopBackend.ScreenshotPath("/data", new DateTime(2025, 1, 2, 3, 4, 5)));
}
