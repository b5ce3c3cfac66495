using Network.Protocol;

// Message classes of the tests, registered the way the game logic's are: by short name from "Hot.NetProto".
namespace Hot.NetProto
{
    public enum Color
    {
        Red,
        Green,
        Blue,
    }

    public class Item
    {
        public int id;
        public string name;
        public Color color;
    }

    public class Bag
    {
        public string owner;
        public List<Item> items = new();
        public Dictionary<int, string> labels;
        public DateTime stamp;
        public Item best;
        public byte[] raw;
        public long big;
        public double ratio;
        public bool open;
        public List<string> tags;
        public byte level;
        public short small;
        public uint flags;
        public Dictionary<string, short> counts;
    }

    public class Node
    {
        public Node next;
        public int depth;
    }

    public class TestReply : Result<string>
    {
    }

    public class Clonable
    {
        public int x;

        public Clonable clone() => new Clonable { x = x };
    }

    public class Plain
    {
        public int x;
    }

    public class Nest
    {
        public List<List<int>> lists;
        public List<Dictionary<string, int>> maps;
        public Dictionary<int, List<string>> mapOfLists;
        public List<short>[] arrayOfLists;
        public List<Pt> records;
        public List<List<Pt>> listsOfRecords;
    }

    public class Pt
    {
        public int x;
        public string y;

        public override bool Equals(object o) => o is Pt p && p.x == x && p.y == y;

        public override int GetHashCode() => HashCode.Combine(x, y);
    }

    // A message whose copy goes through the deep copy for its link, as generated copies do.
    public class Link : ProtoBase<Link>
    {
        public object next;

        public override Link Copy() => new Link { next = Kp.NetProto.Help.Copy(next) };
    }

    public class Msg : ProtoBase<Msg>
    {
        public int v;

        public override Msg Copy() => new Msg { v = v };
    }
}

namespace Kp.NetProto
{
    public class DupName
    {
    }

    public class Outer
    {
        // Same namespace and short name as the class above: the registry keeps the first and logs.
        public class DupName
        {
        }
    }
}
