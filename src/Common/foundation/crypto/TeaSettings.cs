using System.Buffers.Binary;
using System.Text;

namespace Encrypt
{
    /// <summary>
    /// Build setting of the TEA default key, the key under which archive headers are enciphered and deciphered.
    /// </summary>
    /// <remarks>
    /// <see cref="DefaultKeyText"/> is the only place the value lives: its 16 ASCII characters are taken as four
    /// little-endian 32-bit words (characters 1-4 give k0, 5-8 k1, 9-12 k2, 13-16 k3), and both <see cref="Tea"/>
    /// and <see cref="Tea16"/> fill their <c>default_key</c> from it. Every archive writer and reader of one build
    /// shares it: archives written under one value read back only under the same value, so changing it means
    /// rewriting every archive and patch. See docs/settings.md.
    /// </remarks>
    public static class TeaSettings
    {
        /// <summary>The default key: exactly 16 ASCII characters.</summary>
        public const string DefaultKeyText = "Tarn-Archive-Key";

        /// <summary>A new array of the four key words made from <see cref="DefaultKeyText"/>.</summary>
        public static uint[] CreateDefaultKey() => ToKey(DefaultKeyText);

        /// <summary>Four little-endian key words from a text of exactly 16 ASCII characters.</summary>
        public static uint[] ToKey(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            if (text.Length != 16 || !Ascii.IsValid(text))
                throw new ArgumentException("A TEA key text holds exactly 16 ASCII characters.", nameof(text));
            ReadOnlySpan<byte> bytes = Encoding.ASCII.GetBytes(text);
            var key = new uint[4];
            for (int i = 0; i < 4; i++)
                key[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(i * 4, 4));
            return key;
        }
    }
}
