/*
 * Builds readers behind IPackRead; the archive-based one releases the archives passed in.
 */
namespace Tarn;

public static class PackReadFactory
{
    public static IPackRead CreateResUnitePackRead(List<Archive> zips) => new ResUnite(zips);

    public static IPackRead CreateExterDirPackRead(string root) => new DirectoryPackRead(root);
}
