using Network.Protocol;

// The demo protocol's message classes, registered by short name like the game logic's own.
namespace Hot.NetProto;

public enum GameItemKind
{
    Weapon,
    Armor,
    Potion,
}

public class LoginRequest
{
    public string account;
    public int version;
}

public class LoginReply : Result<string>
{
}

public class EchoText
{
    public string text;
}

public class ItemListRequest
{
    public int count;
}

public class GameItem
{
    public int id;
    public string name;
    public GameItemKind kind;
}

public class GameItemList
{
    public List<GameItem> items = new();
}
