/*
 * Holds one shared ParserSymbol whose callback reads roleName at replacement time, so a changed
 * name shows in the next To call.
 */
namespace QON;

/// <summary>The game-wide placeholders: "[name]" becomes the role name.</summary>
public static class GlobalSymbol
{
    private static readonly ParserSymbol instance = Create();

    public static string roleName = string.Empty;

    private static ParserSymbol Create()
    {
        var p = new ParserSymbol();
        p.AddKey("[name]", ParserRoleName);
        // Builds the first-character table; without it no key would match.
        p.Sorted();
        return p;
    }

    public static string To(string text, object obj) => instance.To(text, false, obj);

    public static void SetRoleName(string name) => roleName = name ?? string.Empty;

    public static string ParserRoleName(string matched, object obj) => roleName;
}
