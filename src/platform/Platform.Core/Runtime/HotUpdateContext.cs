using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Runtime;

/// <summary>
/// The collectible load context of the hot-update modules. A reference resolves to a module loaded into this
/// context first, then to a supplementary image handed over for a module the program does not carry, and
/// otherwise falls through to the default context, so the modules share the framework's types and statics.
/// </summary>
public sealed class HotUpdateContext : AssemblyLoadContext
{
    private readonly Func<string, Assembly?> _loaded;
    private readonly Func<string, byte[]?> _supplementary;

    internal HotUpdateContext(Func<string, Assembly?> loaded, Func<string, byte[]?> supplementary)
        : base("HotUpdate", isCollectible: true)
    {
        _loaded = loaded;
        _supplementary = supplementary;
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        string? name = assemblyName.Name;
        if (name == null) return null;
        var found = _loaded(name);
        if (found != null) return found;
        var image = _supplementary(name);
        if (image != null) return HotUpdateRuntime.LoadSupplementary(name, image);
        return null;
    }
}
