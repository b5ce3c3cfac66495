/*
 * Reads, writes and calls members of the held object by name through reflection. The public
 * methods look the member up with Help on the stored type, then apply it to instance, so a handle
 * without an instance reaches static members only. The plain methods log a missing member, while
 * the Try ones pass over it silently; both kinds log an exception from the access itself. A null
 * answer can therefore mean a missing member, a failed access or a real null value.
 */
using qon.IL;

namespace qon;

public partial class RefType
{
    public object GetField(string name)
    {
        var f = Help.GetField(type, name);
        if (f == null)
        {
            L.LogErrorFormat("type:{0} field:{1} not find!", fullType, name);
            return null;
        }
        try
        {
            return f.GetValue(instance);
        }
        catch (Exception e)
        {
            Fail("GetField", name, e);
            return null;
        }
    }

    public void SetField(string name, object value)
    {
        var f = Help.GetField(type, name);
        if (f == null)
        {
            L.LogErrorFormat("type:{0} field:{1} not find!", fullType, name);
            return;
        }
        try
        {
            // When instance is a boxed struct, the box itself is changed, so a later GetField on
            // this handle sees the new value.
            f.SetValue(instance, value);
        }
        catch (Exception e)
        {
            Fail("SetField", name, e);
        }
    }

    public object TryGetField(string name)
    {
        var f = Help.GetField(type, name);
        if (f == null)
            return null;
        try
        {
            return f.GetValue(instance);
        }
        catch (Exception e)
        {
            Fail("TryGetField", name, e);
            return null;
        }
    }

    public void TrySetField(string name, object value)
    {
        var f = Help.GetField(type, name);
        if (f == null)
            return;
        try
        {
            f.SetValue(instance, value);
        }
        catch (Exception e)
        {
            Fail("TrySetField", name, e);
        }
    }

    /// <summary>
    /// The args array becomes the parameter list: a call with 1, 2 passes two arguments, and an
    /// object[] given alone is taken as the whole list, not as one argument. A void method answers
    /// null.
    /// </summary>
    public object InvokeMethodReturn(string name, params object[] args)
    {
        var m = Help.GetMethod(type, name);
        if (m == null)
        {
            L.LogErrorFormat("type:{0} field:{1} not find!", fullType, name);
            return null;
        }
        try
        {
            return m.Invoke(instance, args);
        }
        catch (Exception e)
        {
            // An exception thrown inside the called method arrives wrapped in a
            // TargetInvocationException, so its cause is the inner exception.
            Fail("InvokeMethodReturn", name, e);
            return null;
        }
    }

    public void InvokeMethod(string name, params object[] args) => InvokeMethodReturn(name, args);

    public object TryInvokeMethodReturn(string name, params object[] args)
    {
        var m = Help.GetMethod(type, name);
        if (m == null)
            return null;
        try
        {
            return m.Invoke(instance, args);
        }
        catch (Exception e)
        {
            Fail("TryInvokeMethodReturn", name, e);
            return null;
        }
    }

    public void TryInvokeMethod(string name, params object[] args) => TryInvokeMethodReturn(name, args);

    public object GetProperty(string name)
    {
        var p = Help.GetProperty(type, name);
        if (p == null)
        {
            L.LogErrorFormat("type:{0} Property:{1} not find!", fullType, name);
            return null;
        }
        try
        {
            return p.GetValue(instance, null);
        }
        catch (Exception e)
        {
            Fail("GetProperty", name, e);
            return null;
        }
    }

    public void SetProperty(string name, object value)
    {
        var p = Help.GetProperty(type, name);
        if (p == null)
        {
            L.LogErrorFormat("type:{0} Property:{1} not find!", fullType, name);
            return;
        }
        try
        {
            p.SetValue(instance, value, null);
        }
        catch (Exception e)
        {
            Fail("SetProperty", name, e);
        }
    }

    public object TryGetProperty(string name)
    {
        var p = Help.GetProperty(type, name);
        if (p == null)
            return null;
        try
        {
            return p.GetValue(instance, null);
        }
        catch (Exception e)
        {
            Fail("TryGetProperty", name, e);
            return null;
        }
    }

    public void TrySetProperty(string name, object value)
    {
        var p = Help.GetProperty(type, name);
        if (p == null)
            return;
        try
        {
            p.SetValue(instance, value, null);
        }
        catch (Exception e)
        {
            // Logs the types on both sides, which Fail does not, so that a mismatch shows: a
            // string given to an int property reads System.String against System.Int32. A null
            // value has no type to ask for, hence the literal.
            L.LogErrorFormat("TrySetProperty type:{0} name:{1} type:{2} propertyType:{3}",
                type?.Name, name, value == null ? "null" : value.GetType().FullName, p.PropertyType.FullName);
            L.LogException(e);
        }
    }

    /// <summary>
    /// The operation text becomes part of the format string, so it must hold no braces; callers
    /// pass their own method name. The member name goes in as an argument.
    /// </summary>
    void Fail(string operation, string name, Exception e)
    {
        L.LogErrorFormat(operation + " type:{0} name:{1}", type?.Name, name);
        L.LogException(e);
    }
}
