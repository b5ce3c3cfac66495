#nullable enable

using System.Reflection;

namespace ContentTool;

/// <summary>
/// The game-logic modules whose script types the templates name: every managed module in the given folders that
/// the tool has not loaded itself (the framework's own assemblies beside a module are the tool's too). They are
/// loaded on the first look-up.
/// </summary>
internal sealed class ScriptModules
{
    private readonly List<string> _files = new();
    private List<Assembly>? _loaded;

    /// <summary>The modules of <paramref name="folders"/>; a folder that is not there is an error.</summary>
    public static ScriptModules FromFolders(IEnumerable<string> folders)
    {
        var modules = new ScriptModules();
        var own = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.OrdinalIgnoreCase);
        foreach (string folder in folders)
        {
            if (!Directory.Exists(folder)) throw new UsageException("no module folder " + folder);
            foreach (string file in Directory.EnumerateFiles(folder, "*.dll").Order(StringComparer.Ordinal))
            {
                string? name;
                try
                {
                    name = AssemblyName.GetAssemblyName(file).Name;
                }
                catch (BadImageFormatException)
                {
                    continue; // a native library
                }
                if (name != null && own.Add(name)) modules._files.Add(file);
            }
        }
        return modules;
    }

    /// <summary>The type of that full name in one of the modules; null when none has it.</summary>
    public Type? Find(string fullName)
    {
        if (_loaded == null)
        {
            _loaded = new();
            foreach (string file in _files)
            {
                var module = Assembly.LoadFrom(file);
                qon.IL.Help.RegModule(module);
                _loaded.Add(module);
            }
        }
        foreach (var module in _loaded)
            if (module.GetType(fullName, false) is { } t) return t;
        return null;
    }
}
