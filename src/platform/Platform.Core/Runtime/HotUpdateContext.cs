using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Runtime;

/// <summary>
/// The load context of the hot-update modules. A reference resolves to a module loaded into this
/// context first, then to a supplementary image handed over for a module the program does not carry, and
/// otherwise falls through to the default context, so the modules share the framework's types and statics.
/// </summary>
public sealed class HotUpdateContext : AssemblyLoadContext
{
    private readonly Func<string, Assembly?> _loaded;
    private readonly Func<string, byte[]?> _supplementary;

    internal HotUpdateContext(Func<string, Assembly?> loaded, Func<string, byte[]?> supplementary)
        // Not collectible: the runtime compiles the code of a collectible context fully optimised at its first call,
        // without tiers, so a module's first calls (the main scene's creation) would wait for the optimiser, and its
        // hot methods would never be recompiled with what the program learns of them as it runs.
        : base("HotUpdate", isCollectible: false)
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
