namespace Qelvar.GameCore;

/// <summary>
/// A 32-bit text hash that is the same in every process and on every machine
/// (the runtime's own string hash is randomised per process). FNV-1a over UTF-16 code units.
/// </summary>
public static class TextHash
{
    public static int Of(string? text)
    {
        unchecked
        {
            uint hash = 2166136261;
            if (text != null)
                foreach (char c in text)
                {
                    hash ^= (byte)c;
                    hash *= 16777619;
                    hash ^= (byte)(c >> 8);
                    hash *= 16777619;
                }
            return (int)hash;
        }
    }
}
