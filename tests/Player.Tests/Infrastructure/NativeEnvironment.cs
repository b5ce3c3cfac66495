using System.Runtime.InteropServices;

namespace Player.Tests.Infrastructure;

/// <summary>
/// Sets variables in the native environment, which native libraries read (.NET's own environment block is a
/// copy on Unix).
/// </summary>
internal static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (setenv(name, value, 1) != 0)
            throw new InvalidOperationException($"setenv {name} failed");
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
