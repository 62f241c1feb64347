namespace Platform.Input;

/// <summary>The keys the game reads. Escape is the back key.</summary>
public enum Key
{
    None,
    Escape,
    P,
    Space,
    Enter,
    F11,
    F12,
    Left,
    Right,
    Up,
    Down,
}
