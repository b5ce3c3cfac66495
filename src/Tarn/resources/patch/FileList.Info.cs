/*
 * Gives file list entries value equality: the operators and the object overload rest on the typed
 * Equals, whose fields GetHashCode must match.
 */
namespace Tarn;

public partial class FileList
{
    /// <summary>Size and CRC-32 of one file; equal when both are equal.</summary>
    public class Info : IEquatable<Info>
    {
        public int size;
        public uint crc32;

        public bool Equals(Info other) => other is not null && size == other.size && crc32 == other.crc32;
        public override bool Equals(object obj) => Equals(obj as Info);
        /// <summary>
        /// Hashes mutable fields, so an object used as a hash key must not change.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(size, crc32);
        /// <summary>
        /// Settles a null left side here, where calling Equals would throw.
        /// </summary>
        public static bool operator ==(Info a, Info b) => a is null ? b is null : a.Equals(b);
        public static bool operator !=(Info a, Info b) => !(a == b);
        public override string ToString() => size + "\t" + crc32;
    }
}
