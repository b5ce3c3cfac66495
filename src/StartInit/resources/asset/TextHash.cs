namespace Tarn;

/// <summary>The signed 32-bit text hash of the asset group keys and the cached image names.</summary>
internal static class TextHash
{
    public static int Get(string text)
    {
        unchecked
        {
            int a = 5381, b = 5381;
            if (text != null)
            {
                for (int i = 0; i < text.Length; i += 2)
                {
                    char u0 = text[i];
                    if (u0 == 0) break;
                    a = (a * 33) ^ u0;
                    if (i + 1 >= text.Length) break;
                    char u1 = text[i + 1];
                    if (u1 == 0) break;
                    b = (b * 33) ^ u1;
                }
            }
            return a + b * 1566083941;
        }
    }
}
