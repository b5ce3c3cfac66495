namespace CommonBase;

/// <summary>A subscriber object supplied by the game logic.</summary>
public interface IAction
{
    void Action();

    void Action(object p);

    void Action(object x, object y);
}
