namespace Encrypt
{
    /// <summary>The 16-round variant of <see cref="Tea"/>, with its own copy of the default key.</summary>
    public class Tea16
    {
        private const int Rounds = 16;

        /// <summary>The default key, filled from the build setting <see cref="TeaSettings.DefaultKeyText"/>.</summary>
        public static uint[] default_key;

        static Tea16()
        {
            default_key = TeaSettings.CreateDefaultKey();
        }

        public Tea16()
        {
        }

        /// <summary>Enciphers in place the block held in <c>v[0]</c> (y) and <c>v[1]</c> (z).</summary>
        public static void _encrypt(uint[] v, uint[] k)
        {
            uint y = v[0], z = v[1];
            TeaBlocks.Encrypt(ref y, ref z, k, Rounds);
            v[0] = y;
            v[1] = z;
        }

        /// <summary>Deciphers in place the block held in <c>v[0]</c> (y) and <c>v[1]</c> (z).</summary>
        public static void _decrypt(uint[] v, uint[] k)
        {
            uint y = v[0], z = v[1];
            TeaBlocks.Decrypt(ref y, ref z, k, Rounds);
            v[0] = y;
            v[1] = z;
        }

        /// <summary>Enciphers in place the whole blocks of the range; a null key means the default key.</summary>
        public static void encrypt(byte[] src, int start, int lenght, uint[] k)
        {
            if (lenght >= 8)
                TeaBlocks.EncryptRange(src.AsSpan(start, lenght & ~7), k ?? default_key, Rounds);
        }

        /// <summary>Deciphers in place the whole blocks of the range; a null key means the default key.</summary>
        public static void decrypt(byte[] src, int start, int lenght, uint[] k)
        {
            if (lenght >= 8)
                TeaBlocks.DecryptRange(src.AsSpan(start, lenght & ~7), k ?? default_key, Rounds);
        }
    }
}
