namespace CommonBase;

/// <summary>A call without arguments; a missing callback does nothing, an error is logged.</summary>
public class Handler : IHandler
{
    public System.Action action;

    public Handler(System.Action action)
    {
        this.action = action;
    }

    public void OnCall()
    {
        if (action == null) return;
        try { action(); }
        catch (System.Exception ex) { Log.Exception(ex); }
    }
}
