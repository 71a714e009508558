using System.Text;

namespace Engine.Tests;

/// <summary>Seeded mutations of a text for fuzz tests: each a few cuts, inserted pieces and replaced characters.</summary>
public static class TextMutations
{
    /// <summary>Pieces that text readers trip on: surrogates (alone and escaped), escapes, brackets, odd numbers.</summary>
    public static readonly string[] Pieces =
        ["\uD800", "\uDC00", "\\ud800", "\\u0000", "\"", "{", "}", "[", "]", ",", ":", "null", "NaN", "-Infinity", "1e999", "-0", "True", "[[[[[[[[", "\\"];

    public static IEnumerable<string> Of(string seed, int randomSeed, int count, params string[] extraPieces)
    {
        var pieces = Pieces.Concat(extraPieces).ToArray();
        var random = new Random(randomSeed);
        for (int i = 0; i < count; i++)
        {
            var text = new StringBuilder(seed);
            for (int k = random.Next(1, 6); k > 0 && text.Length > 0; k--)
            {
                int at = random.Next(text.Length);
                switch (random.Next(3))
                {
                    case 0: text.Remove(at, System.Math.Min(random.Next(1, 8), text.Length - at)); break;
                    case 1: text.Insert(at, pieces[random.Next(pieces.Length)]); break;
                    default: text[at] = (char)random.Next(0, 0xFFFF); break;
                }
            }
            yield return text.ToString();
        }
    }
}
