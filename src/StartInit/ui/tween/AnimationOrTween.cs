/*
 * Defines the numeric choices for playing tweens: direction, and what to do with the target before
 * and after. The numbers are explicit, so reordering members keeps stored values valid, while
 * renumbering would change their meaning.
 */
namespace UI.AnimationOrTween
{
    public enum Direction
    {
        Reverse = -1,
        Toggle = 0,
        Forward = 1,
    }

    public enum EnableCondition
    {
        DoNothing = 0,
        EnableThenPlay = 1,
        IgnoreDisabledState = 2,
    }

    /// <summary>
    /// The signs agree with Direction: -1 pairs with Reverse and 1 with Forward.
    /// </summary>
    public enum DisableCondition
    {
        DisableAfterReverse = -1,
        DoNotDisable = 0,
        DisableAfterForward = 1,
    }

    /// <summary>What starts a tween player (authored data; nothing here reads it).</summary>
    public enum Trigger
    {
        OnClick = 0,
        OnHover = 1,
        OnPress = 2,
        OnHoverTrue = 3,
        OnHoverFalse = 4,
        OnPressTrue = 5,
        OnPressFalse = 6,
        OnActivate = 7,
        OnActivateTrue = 8,
        OnActivateFalse = 9,
        OnDoubleClick = 10,
        OnSelect = 11,
        OnSelectTrue = 12,
        OnSelectFalse = 13,
    }
}
