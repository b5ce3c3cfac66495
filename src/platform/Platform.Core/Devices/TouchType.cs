namespace Engine;

/// <summary>What made a touch: a finger on the screen, a pointer off the screen (a touch pad), or a stylus.</summary>
public enum TouchType
{
    Direct = 0,
    Indirect = 1,
    Stylus = 2,
}
