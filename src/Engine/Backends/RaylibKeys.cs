/*
 * Pairs each supported engine key with the number the window library uses for it, in one table
 * built when the class is first used. RaylibBackend.PollInput hands the table to its input
 * collector along with a callback that casts a number straight to the library's key type, so the
 * numbers must stay in that library's numbering.
 */
namespace Engine;

/// <summary>The engine's key codes and the window library's (GLFW) key numbers.</summary>
internal static class RaylibKeys
{
    public static readonly (KeyCode Key, int Native)[] Map = Build();

    private static (KeyCode, int)[] Build()
    {
        // Numbers below 256 here equal the ASCII code of the key's unshifted US character, such as
        // 44 for the comma.
        var m = new List<(KeyCode, int)>
        {
            (KeyCode.Space, 32), (KeyCode.Quote, 39), (KeyCode.Comma, 44), (KeyCode.Minus, 45), (KeyCode.Period, 46),
            (KeyCode.Slash, 47), (KeyCode.Semicolon, 59), (KeyCode.Equals, 61), (KeyCode.LeftBracket, 91),
            (KeyCode.Backslash, 92), (KeyCode.RightBracket, 93), (KeyCode.BackQuote, 96),
            (KeyCode.Escape, 256), (KeyCode.Return, 257), (KeyCode.Tab, 258), (KeyCode.Backspace, 259),
            (KeyCode.Insert, 260), (KeyCode.Delete, 261), (KeyCode.RightArrow, 262), (KeyCode.LeftArrow, 263),
            (KeyCode.DownArrow, 264), (KeyCode.UpArrow, 265), (KeyCode.PageUp, 266), (KeyCode.PageDown, 267),
            (KeyCode.Home, 268), (KeyCode.End, 269), (KeyCode.CapsLock, 280), (KeyCode.ScrollLock, 281),
            (KeyCode.Numlock, 282), (KeyCode.Pause, 284),
            (KeyCode.KeypadPeriod, 330), (KeyCode.KeypadDivide, 331), (KeyCode.KeypadMultiply, 332),
            (KeyCode.KeypadMinus, 333), (KeyCode.KeypadPlus, 334), (KeyCode.KeypadEnter, 335), (KeyCode.KeypadEquals, 336),
            (KeyCode.LeftShift, 340), (KeyCode.LeftControl, 341), (KeyCode.LeftAlt, 342), (KeyCode.LeftCommand, 343),
            (KeyCode.RightShift, 344), (KeyCode.RightControl, 345), (KeyCode.RightAlt, 346), (KeyCode.RightCommand, 347),
        };
        // Adding i to a KeyCode needs the enum's digits to be consecutive; i = 9 gives 57 and 329,
        // just below KeypadPeriod's 330.
        for (int i = 0; i < 10; i++) { m.Add((KeyCode.Alpha0 + i, 48 + i)); m.Add((KeyCode.Keypad0 + i, 320 + i)); }
        // Letters run from 65 to 90, the capitals' ASCII codes.
        for (int i = 0; i < 26; i++) m.Add((KeyCode.A + i, 65 + i));
        // Covers 290 to 301, F1 to F12.
        for (int i = 0; i < 12; i++) m.Add((KeyCode.F1 + i, 290 + i));
        return m.ToArray();
    }
}
