namespace XTools;

/// <summary>A call without arguments answering its callback's answer; false when missing or failing.</summary>
public class HandlerFunc : IHandler
{
    public System.Func<bool> action;

    public HandlerFunc(System.Func<bool> action)
    {
        this.action = action;
    }

    public bool OnCall()
    {
        if (action == null) return false;
        try { return action(); }
        catch (System.Exception ex) { Log.Exception(ex); return false; }
    }
}
