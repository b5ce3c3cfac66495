/*
 * Builds the package file that the launcher tests start from. Write takes the default archive,
 * lets the test edit a copy of its entries, packs them into "Data.awb" and zips that together with
 * the login bundle, the program configuration and further files. The login bundle and the default
 * archive are each built from a temporary source folder on first use and then kept in static
 * fields. Module emits the small assemblies among the module images, and the other images are read
 * from files on disk.
 */
using System.IO.Compression;
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using ContentTool;
using Tarn;

namespace StartInit.Tests.Launcher;

/// <summary>
/// A small installed package for the launcher: "login.prefab" (the launch screen with its status text, progress bar,
/// entry caption and dialog), "program_config" and "Data.awb" (a main scene, a shader bundle, the tips, and the
/// seventeen module images, the game logic's made in memory), plus whatever a test adds. The archive is built once
/// per process.
/// </summary>
public static class LauncherPackage
{
    /// <summary>Full name of the game logic's entry type; its static method "Start" sets <see cref="Tarn.StartInit.isInited"/>.</summary>
    public const string EntryType = "GameLogic.Main";

    /// <summary>
    /// The closing quotes' indentation is removed from every line, so "object Login" starts at
    /// column zero and the nesting below it is kept.
    /// </summary>
    const string LoginTemplate = """
        object Login
          component Engine.RectTransform
            SizeDelta 1626 750
          object background
            component Engine.Image
          object text
            component Engine.Text
          object slider
            component Engine.Slider
            object Fill
              component Engine.Image
                Type Filled
          object enterText
            active false
            component Engine.Text
          object dialog
            component Kp.UI.State.StateRoot
            object title
              component Engine.Text
            object content
              component Engine.Text
            object ok
              component Engine.Button
              object okText
                component Engine.Text
            object cannel
              component Engine.Button
              object cannelText
                component Engine.Text
            object btnClose
              component Engine.Button
        """;

    /// <summary>
    /// Both caches are filled on first use, without a lock. Their contents are shared by all later
    /// packages in the process, so they must not be changed in place.
    /// </summary>
    static byte[] s_login;
    static Dictionary<string, byte[]> s_defaultAwb;

    /// <summary>
    /// The first line is a header that is never shown; the text after the tab is a comment. That
    /// leaves "tip a" as the only tip.
    /// </summary>
    public const string DefaultTips = "tips\tnote\ntip a\tcomment\n";

    /// <summary>
    /// Writes the package to <paramref name="zipPath"/>. <paramref name="edit"/> changes the archive's entries
    /// (name to bytes; remove one to leave it out); <paramref name="files"/> are further package files under "assets/".
    /// </summary>
    public static void Write(string zipPath, Action<Dictionary<string, byte[]>> edit = null, params (string name, byte[] data)[] files)
    {
        // The copy lets a test add, replace or remove entries for itself alone. The byte arrays
        // are still the shared ones, so an edit must put in a new array and not write into an old
        // one.
        var entries = new Dictionary<string, byte[]>(DefaultArchive(), StringComparer.Ordinal);
        edit?.Invoke(entries);
        // The archive is written beside the zip file first, because it goes in as a finished file;
        // it is deleted at the end.
        string awb = zipPath + ".awb";
        var items = entries.Select(e => new KeyValuePair<string, Stream>(e.Key, new MemoryStream(e.Value, false))).ToList();
        Archive.Generate(awb, items, new byte[64 * 1024]);
        // ZipFile.Open in Create mode fails when the file exists, so an earlier package is removed
        // first.
        if (File.Exists(zipPath)) File.Delete(zipPath);
        using (var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create))
        {
            zip.CreateEntryFromFile(awb, "assets/Data.awb", CompressionLevel.NoCompression);
            Add(zip, "login.prefab", Login());
            Add(zip, "program_config", Encoding.UTF8.GetBytes("1.0.0\nandroid_cn\n0\n0\nsample\n"));
            // A name that was already written gets a second entry in the zip and does not replace
            // the first, so changes to the archive's own entries belong in edit.
            foreach (var (name, data) in files) Add(zip, name, data);
        }
        File.Delete(awb);
    }

    static void Add(ZipArchive zip, string name, byte[] data)
    {
        using var s = zip.CreateEntry("assets/" + name).Open();
        s.Write(data);
    }

    static byte[] Login()
    {
        if (s_login != null) return s_login;
        string root = Path.Combine(Path.GetTempPath(), "login-src-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Assets/Login"));
            // The content list stays empty because the folder to bundle is passed to BuildBundle
            // directly.
            File.WriteAllText(Path.Combine(root, "content.txt"), "");
            File.WriteAllText(Path.Combine(root, "Assets/Login/Login.prefab"), LoginTemplate);
            File.WriteAllText(Path.Combine(root, "Assets/Login/Skeleton.shader"), "Skeleton\nskeleton source\n");
            return s_login = new ContentBuilder(root).BuildBundle(new[] { "Assets/Login" });
        }
        finally
        {
            // The bundle is held in memory by now, so the source folder can go, also when the
            // build fails.
            Directory.Delete(root, true);
        }
    }

    static Dictionary<string, byte[]> DefaultArchive()
    {
        if (s_defaultAwb != null) return s_defaultAwb;
        string root = Path.Combine(Path.GetTempPath(), "launcher-src-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Creates the parent folders too, so the files below can be put in any order.
            void Put(string path, byte[] data)
            {
                string full = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full));
                File.WriteAllBytes(full, data);
            }
            // The list defines two bundles and three raw paths. Each path must match the files put
            // below to the letter, including the spelling of "resoruce_config".
            Put("content.txt", Encoding.UTF8.GetBytes("bundle scenes.ab\n  add Assets/Arts/Levels\nbundle allshader.shader\n  add Assets/Shaders\nraw Data\nraw Dll\nraw resoruce_config\n"));
            Put("Assets/Arts/Levels/main.scene", Encoding.UTF8.GetBytes("object MainRoot\n"));
            Put("Assets/Shaders/ui.shader", Encoding.UTF8.GetBytes("UI/Sample\nsource\n"));
            Put("Data/GameTips.txt", Encoding.UTF8.GetBytes(DefaultTips));
            Put("resoruce_config", Encoding.UTF8.GetBytes("1.0.0\n"));
            // The suffix is added to the full module name, so "AStar.dll" is stored as
            // "Dll/AStar.dll.bytes".
            foreach (var (name, image) in ModuleImages())
                Put("Dll/" + name + ".bytes", image);
            // Entry names are compared by ordinal, so a test's edit must give them in exact case.
            s_defaultAwb = new ContentBuilder(root).Build().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
            return s_defaultAwb;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>The seventeen module images: the game logic's two made here, the program's own from their files.</summary>
    static IEnumerable<(string, byte[])> ModuleImages()
    {
        // A module with one static method, Answer, that returns 42, so a test can tell that its
        // code really runs.
        yield return (Tarn.StartInit.GameBaseDll, Module("GameBase", "GameBase.Values", tb =>
        {
            var m = tb.DefineMethod("Answer", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes);
            var il = m.GetILGenerator();
            il.Emit(OpCodes.Ldc_I4, 42);
            il.Emit(OpCodes.Ret);
        }));
        yield return (Tarn.StartInit.GameLogicDll, Module("GameLogic", EntryType, tb =>
        {
            var m = tb.DefineMethod("Start", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
            var il = m.GetILGenerator();
            // Loads 1 and stores it in the static field, which is "isInited = true". GetField
            // finds fields only, so turning isInited into a property would break this step.
            il.Emit(OpCodes.Ldc_I4_1);
            il.Emit(OpCodes.Stsfld, typeof(Tarn.StartInit).GetField(nameof(Tarn.StartInit.isInited))!);
            il.Emit(OpCodes.Ret);
        }));
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        foreach (var name in Tarn.StartInit.AOTMetaAssemblyNames)
        {
            // This image is made here as well, with one empty type, so no file of that name is
            // needed.
            if (name == "AStar.dll")
            {
                yield return (name, Module("AStar", "AStar.Grid", _ => { }));
                continue;
            }
            // The test's output folder is searched before the runtime's. If the file is in
            // neither, reading it throws and the package is not built.
            string file = File.Exists(Path.Combine(AppContext.BaseDirectory, name))
                ? Path.Combine(AppContext.BaseDirectory, name)
                : Path.Combine(runtime, name);
            yield return (name, File.ReadAllBytes(file));
        }
    }

    public static byte[] Module(string name, string typeName, Action<TypeBuilder> define)
    {
        var ab = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var mb = ab.DefineDynamicModule(name);
        // Abstract and sealed together are how a C# static class looks in metadata, so the type
        // cannot be instantiated.
        var tb = mb.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.Class);
        // Members have to be added before CreateType, which closes the type to further changes.
        define(tb);
        tb.CreateType();
        using var ms = new MemoryStream();
        ab.Save(ms);
        return ms.ToArray();
    }
}
