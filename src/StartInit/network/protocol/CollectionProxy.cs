using System.Collections;

namespace Network.Protocol;

/// <summary>COLLECTION: 0x90, written and read like ARRAY (ordinary lists travel as collections).</summary>
public class CollectionProxy : AbstractProxy
{
    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.COLLECTION, "");
        return ArrayProxy.Read(ctx, current, flag);
    }

    public override void setValue(Context ctx, object value) => ArrayProxy.Write(ctx, Types.COLLECTION, (IList)value);
}
