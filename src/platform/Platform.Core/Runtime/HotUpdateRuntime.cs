using System.Collections.Immutable;
using System.Runtime.InteropServices;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Engine.Runtime;

/// <summary>
/// The hot-update script runtime: modules arrive as byte images and are loaded into one
/// <see cref="HotUpdateContext"/>. Before that, the program hands over the metadata images of its own modules
/// (<see cref="LoadMetadataForAOTAssembly"/>). Every image is checked to be a valid managed module before it is
/// taken. Safe from any thread.
/// </summary>
public static class HotUpdateRuntime
{
    private static readonly object s_lock = new();
    private static HotUpdateContext? s_context;
    private static readonly Dictionary<string, (Assembly assembly, byte[] image)> s_modules = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, byte[]> s_supplementary = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<string> s_handedOver = new();
    private static HashSet<string>? s_platformNames;

    /// <summary>Raised on the loading thread after a module was loaded by <see cref="LoadModule"/>.</summary>
    public static event Action<Assembly>? ModuleLoaded;

    /// <summary>The load context of the modules; made at the first load.</summary>
    public static AssemblyLoadContext Context
    {
        get
        {
            lock (s_lock) return EnsureContext();
        }
    }

    /// <summary>The modules loaded by <see cref="LoadModule"/>, in load order.</summary>
    public static IReadOnlyList<Assembly> Modules
    {
        get
        {
            lock (s_lock) return s_modules.Values.Select(m => m.assembly).ToArray();
        }
    }

    /// <summary>Assembly names of the metadata images taken so far, in hand-over order.</summary>
    public static IReadOnlyList<string> HandedOver
    {
        get
        {
            lock (s_lock) return s_handedOver.ToArray();
        }
    }

    /// <summary>
    /// Checks that <paramref name="image"/> is a portable executable with managed metadata and an assembly
    /// manifest; <paramref name="name"/> is the assembly's simple name when it is.
    /// </summary>
    public static LoadImageErrorCode Validate(byte[]? image, out string name)
    {
        name = "";
        if (image == null || image.Length == 0) return LoadImageErrorCode.InvalidImage;
        try
        {
            // Read in place: the image is not copied (metadata images run to megabytes).
            using var pe = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
            if (!pe.HasMetadata) return LoadImageErrorCode.NotAssembly;
            var md = pe.GetMetadataReader();
            if (!md.IsAssembly) return LoadImageErrorCode.NotAssembly;
            name = md.GetString(md.GetAssemblyDefinition().Name);
            // Touch the tables the loader will read, so a truncated image is refused here.
            foreach (var handle in md.TypeDefinitions) md.GetTypeDefinition(handle);
            return string.IsNullOrEmpty(name) ? LoadImageErrorCode.NotAssembly : LoadImageErrorCode.OK;
        }
        catch (BadImageFormatException)
        {
            return LoadImageErrorCode.InvalidImage;
        }
        catch (InvalidOperationException)
        {
            return LoadImageErrorCode.InvalidImage;
        }
    }

    /// <summary>
    /// Hands over the metadata image of a module compiled into the program. A module that the process has loaded
    /// or can load by itself keeps its compiled form; for one it cannot (in <see cref="HomologousImageMode.SuperSet"/>
    /// mode) the image is kept, and the hot-update modules that reference it resolve to it.
    /// </summary>
    public static LoadImageErrorCode LoadMetadataForAOTAssembly(byte[]? image, HomologousImageMode mode)
    {
        if (mode != HomologousImageMode.Consistent && mode != HomologousImageMode.SuperSet)
            return LoadImageErrorCode.InvalidMode;
        var code = Validate(image, out string name);
        if (code != LoadImageErrorCode.OK)
        {
            EngineLog.Warning("metadata image refused: {0}", code);
            return code;
        }
        lock (s_lock)
        {
            s_handedOver.Add(name);
            if (mode == HomologousImageMode.SuperSet && !IsKnownToProcess(name))
                s_supplementary[name] = image!;
        }
        return LoadImageErrorCode.OK;
    }

    /// <summary>
    /// Loads a module from its image into the hot-update context. Loading the same image again answers the module
    /// already loaded. An image that is not a valid module fails with <see cref="BadImageFormatException"/>; another
    /// image under the name of a loaded module fails with <see cref="InvalidOperationException"/> (call
    /// <see cref="Reset"/> first).
    /// </summary>
    public static Assembly LoadModule(byte[]? image)
    {
        var code = Validate(image, out string name);
        if (code != LoadImageErrorCode.OK)
            throw new BadImageFormatException("not a valid module image: " + code);
        Assembly assembly;
        lock (s_lock)
        {
            if (s_modules.TryGetValue(name, out var had))
            {
                if (had.image.AsSpan().SequenceEqual(image)) return had.assembly;
                throw new InvalidOperationException("module " + name + " is already loaded from another image");
            }
            var context = EnsureContext();
            using (var ms = new MemoryStream(image!, false))
                assembly = context.LoadFromStream(ms);
            s_modules[name] = (assembly, image!);
        }
        EngineLog.Info("module loaded: {0} ({1} bytes)", name, image!.Length);
        ModuleLoaded?.Invoke(assembly);
        return assembly;
    }

    /// <summary>The type of that full name in the loaded modules (latest first), or null.</summary>
    public static Type? FindType(string fullName)
    {
        Assembly[] modules;
        lock (s_lock) modules = s_modules.Values.Select(m => m.assembly).ToArray();
        for (int i = modules.Length - 1; i >= 0; i--)
        {
            var t = modules[i].GetType(fullName, false);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>Whether <paramref name="assembly"/> is a module loaded since the last <see cref="Reset"/>.</summary>
    internal static bool IsLoaded(Assembly assembly)
    {
        lock (s_lock)
        {
            foreach (var m in s_modules.Values)
                if (m.assembly == assembly) return true;
            return false;
        }
    }

    /// <summary>
    /// Forgets every module and image: the next load makes a new context. The modules loaded so far stay in memory
    /// with their context (modules are never unloaded).
    /// </summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_context = null;
            s_modules.Clear();
            s_supplementary.Clear();
            s_handedOver.Clear();
        }
    }

    internal static Assembly LoadSupplementary(string name, byte[] image)
    {
        lock (s_lock)
        {
            if (s_modules.TryGetValue(name, out var had)) return had.assembly;
            var context = EnsureContext();
            Assembly assembly;
            using (var ms = new MemoryStream(image, false))
                assembly = context.LoadFromStream(ms);
            s_modules[name] = (assembly, image);
            return assembly;
        }
    }

    private static HotUpdateContext EnsureContext()
    {
        return s_context ??= new HotUpdateContext(
            n =>
            {
                lock (s_lock) return s_modules.TryGetValue(n, out var m) ? m.assembly : null;
            },
            n =>
            {
                lock (s_lock) return s_supplementary.TryGetValue(n, out var img) ? img : null;
            });
    }

    private static bool IsKnownToProcess(string name)
    {
        foreach (var a in AssemblyLoadContext.Default.Assemblies)
            if (string.Equals(a.GetName().Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        s_platformNames ??= PlatformNames();
        return s_platformNames.Contains(name);
    }

    // The modules the default context can load by itself (the program's own and the runtime's).
    private static HashSet<string> PlatformNames()
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is string tpa)
            foreach (var path in tpa.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
                set.Add(Path.GetFileNameWithoutExtension(path));
        return set;
    }
}
