using System.Collections;

namespace XTools;

/// <summary>Static helpers: files, folders, streams, paths, size texts and threads (this file).</summary>
public static partial class Utility
{
    public const string FmodPlatformKey = "Mobile";

    /// <summary>The file extension of installation packages.</summary>
    public const string programsuffix = ".apk";

    /// <summary>Decides one file of a folder copy: false skips it; the path it leaves is where the file goes.</summary>
    public delegate bool CopyFolderFunc(ref string path);

    /// <summary>The folder of downloads in progress ("UpdateTemp", no trailing "/"), or a file in it. Not created here.</summary>
    public static string GetUpdateTempPath(string filename)
    {
        if (string.IsNullOrEmpty(filename)) return ResourcesPath.LocalTempPath + "UpdateTemp";
        return ResourcesPath.LocalTempPath + "UpdateTemp/" + filename;
    }

    /// <summary>Opens an existing file for reading and writing, shared for reading.</summary>
    public static Stream OpenFileStream(string file) => new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);

    /// <summary>
    /// Writes <paramref name="file"/> through a binary writer handed to <paramref name="onWriter"/>.
    /// The bytes go to a temporary file beside it that replaces the file only once the callback has
    /// finished: a callback that throws is logged and leaves any earlier file as it was. A callback may close
    /// or dispose the writer (or its stream) when done: what it wrote is kept.
    /// Failures to create or replace the file reach the caller.
    /// </summary>
    public static void SaveToFile(string file, Action<BinaryWriter> onWriter)
    {
        var folder = Folder(file);
        if (folder.Length != 0 && !Directory.Exists(folder)) Directory.CreateDirectory(folder);

        var temp = file + ".tmp";
        if (File.Exists(temp)) File.Delete(temp);

        bool written = false;
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        try
        {
            onWriter(writer);
            // The writer keeps no bytes of its own; a stream the callback closed has flushed itself.
            if (stream.CanWrite)
                stream.Flush(true);
            written = true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Log.Error("{0} Writer Error!", file);
        }
        finally
        {
            // The writer holds nothing but the stream, which may already be closed.
            stream.Close();
        }

        if (written)
        {
            File.Move(temp, file, true);
        }
        else
        {
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    /// <summary>
    /// Reads <paramref name="file"/> through a binary reader handed to <paramref name="onReader"/>;
    /// <paramref name="openStream"/> (default <see cref="OpenFileStream"/>) may answer null to skip.
    /// Errors, the open included, are logged and swallowed.
    /// </summary>
    public static void ReadByFile(string file, Func<string, Stream> openStream, Action<BinaryReader> onReader)
    {
        openStream ??= OpenFileStream;
        Stream stream = null;
        BinaryReader reader = null;
        try
        {
            stream = openStream(file);
            if (stream == null) return;
            reader = new BinaryReader(stream);
            onReader(reader);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Log.Error("{0} ReadByFile Error!", file);
        }
        finally
        {
            stream?.Close();
            reader?.Close();
        }
    }

    /// <summary>Runs <paramref name="onReader"/> over <paramref name="stream"/>, then closes the stream, whoever opened it.</summary>
    public static void ReadByStream(Stream stream, Action<BinaryReader> onReader)
    {
        BinaryReader reader = null;
        try
        {
            reader = new BinaryReader(stream);
            onReader(reader);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            stream?.Close();
            reader?.Close();
        }
    }

    /// <summary>
    /// Copies the rest of <paramref name="input"/> to <paramref name="output"/> through the caller's buffer;
    /// false after an error (logged). Neither stream is closed, flushed or rewound.
    /// </summary>
    public static bool CopyStream(Stream input, Stream output, byte[] bytes)
    {
        try
        {
            while (true)
            {
                int n = input.Read(bytes, 0, bytes.Length);
                if (n <= 0) return true;
                output.Write(bytes, 0, n);
            }
        }
        catch (Exception ex)
        {
            Logger.LogException(ex);
            return false;
        }
    }

    /// <summary>Copies a folder tree; <paramref name="fun"/> may skip or move each file; copy errors are ignored.</summary>
    public static void CopyFolder(string direcSource, string direcTarget, CopyFolderFunc fun)
    {
        if (!Directory.Exists(direcSource)) return;
        foreach (var src in Directory.GetFiles(direcSource))
        {
            var target = Path.Combine(direcTarget, Path.GetFileName(src)).Replace('\\', '/');
            if (fun != null && !fun(ref target)) continue;
            try
            {
                CreateFolderOf(target);
                File.Copy(src, target, true);
            }
            catch (Exception) { }
        }
        foreach (var dir in Directory.GetDirectories(direcSource))
        {
            var name = Path.GetFileName(dir);
            CopyFolder(Path.Combine(direcSource, name), Path.Combine(direcTarget, name), fun);
        }
    }

    /// <summary>Copies a folder tree, each file kept when <paramref name="fun"/> accepts its target path; copy errors reach the caller.</summary>
    public static void CopyFolder(string direcSource, string direcTarget, Func<string, bool> fun)
    {
        if (!Directory.Exists(direcSource)) return;
        foreach (var src in Directory.GetFiles(direcSource))
        {
            var target = Path.Combine(direcTarget, Path.GetFileName(src)).Replace('\\', '/');
            if (fun != null && !fun(target)) continue;
            CreateFolderOf(target);
            File.Copy(src, target, true);
        }
        foreach (var dir in Directory.GetDirectories(direcSource))
        {
            var name = Path.GetFileName(dir);
            CopyFolder(Path.Combine(direcSource, name), Path.Combine(direcTarget, name), fun);
        }
    }

    /// <summary>Deletes a folder tree and the ".meta" file beside it.</summary>
    public static void DeleteFolder(string dir)
    {
        if (dir.EndsWith('/')) dir = dir.Substring(0, dir.Length - 1);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir)) File.Delete(file);
        foreach (var sub in Directory.GetDirectories(dir)) DeleteFolder(sub.Replace('\\', '/') + "/");
        try { Directory.Delete(dir + "/"); } catch (Exception) { }
        if (File.Exists(dir + ".meta")) File.Delete(dir + ".meta");
    }

    /// <summary>Deletes from the target tree the files that the source tree has (by name, when <paramref name="fun"/> accepts it).</summary>
    public static void RemoveFile(string direcSource, string direcTarget, Func<string, bool> fun)
    {
        if (!Directory.Exists(direcSource) || !Directory.Exists(direcTarget)) return;
        foreach (var src in Directory.GetFiles(direcSource))
        {
            var name = Path.GetFileName(src);
            if (fun != null && !fun(name)) continue;
            var target = Path.Combine(direcTarget, name);
            try
            {
                if (File.Exists(target)) File.Delete(target);
            }
            catch (Exception) { }
        }
        foreach (var dir in Directory.GetDirectories(direcSource))
        {
            var name = Path.GetFileName(dir);
            RemoveFile(Path.Combine(direcSource, name), Path.Combine(direcTarget, name), fun);
        }
    }

    public static bool isLzma(string name) => false;

    /// <summary>"1024 b", "1.5k", "4.77m": a size text in the current culture.</summary>
    public static string ToMb(long bytes)
    {
        if (bytes <= 1024) return bytes + " b";
        float k = bytes / 1024f;
        if (k < 1024f) return k.ToString("F1") + "k";
        return (bytes / 1048576f).ToString("F2") + "m";
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Thread, object> s_stopRequests = new();

    /// <summary>
    /// Asks the thread to stop. Threads are not aborted or interrupted: the request is a flag that the thread's
    /// loops and long operations check (<see cref="IsStopRequested"/>, <see cref="ThrowIfStopRequested"/>), so
    /// nothing strikes the thread in unrelated code later.
    /// </summary>
    public static void AbortThread(Thread t)
    {
        if (t == null) return;
        try { s_stopRequests.AddOrUpdate(t, s_stopRequests); }
        catch (Exception ex) { Logger.LogException(ex); }
    }

    /// <summary>Whether <see cref="AbortThread"/> asked <paramref name="t"/> (default: the calling thread) to stop.</summary>
    public static bool IsStopRequested(Thread t = null) => s_stopRequests.TryGetValue(t ?? Thread.CurrentThread, out _);

    /// <summary>Raises <see cref="OperationCanceledException"/> when the calling thread was asked to stop.</summary>
    public static void ThrowIfStopRequested()
    {
        if (IsStopRequested())
            throw new OperationCanceledException("the thread was asked to stop");
    }

    /// <summary>Forgets a stop request of the calling thread (a pool thread that takes on other work).</summary>
    public static void ClearStopRequest() => s_stopRequests.Remove(Thread.CurrentThread);

    /// <summary>Advances the enumerator by one step; false after an error (logged).</summary>
    public static bool SafeMoveNext(IEnumerator itor)
    {
        try { return itor.MoveNext(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return false;
        }
    }

    private static string Folder(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? string.Empty : path.Substring(0, i);
    }

    private static void CreateFolderOf(string path)
    {
        var folder = Folder(path);
        if (folder.Length != 0) Directory.CreateDirectory(folder);
    }
}
