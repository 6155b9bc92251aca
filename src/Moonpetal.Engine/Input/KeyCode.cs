namespace Moonpetal.Engine.Input;

/// <summary>The keys the game reads. Escape is the back key.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Space,
    Return,
    F11,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Alpha1,
    Alpha2,
    Alpha3,
    Tab,
    /// <summary>Either shift key.</summary>
    LeftShift,
    H,
}
