namespace XTools;

/// <summary>A call without arguments or result: always answers false, so it runs once.</summary>
public class Handler : IHandler
{
    public System.Action action;

    public Handler(System.Action action)
    {
        this.action = action;
    }

    public bool OnCall()
    {
        if (action == null) return false;
        try { action(); }
        catch (System.Exception ex) { Log.Exception(ex); }
        return false;
    }
}
