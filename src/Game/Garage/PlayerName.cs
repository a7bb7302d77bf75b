using System.Globalization;
using System.Text;

namespace LotPilot.Game.Garage;

/// <summary>The player's name as plates and the top bar can show it.</summary>
public static class PlayerName
{
    /// <summary>A plate holds ten characters.</summary>
    public const int MaxLength = 10;

    /// <summary>
    /// Trims the name and keeps its first <see cref="MaxLength"/> characters (letters as the player sees
    /// them, so an accented letter or an emoji is never cut in half). Line breaks and other control
    /// characters become spaces: a plate has one line.
    /// </summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var flat = new StringBuilder(name.Length);
        foreach (char c in name)
            flat.Append(char.IsControl(c) ? ' ' : c);
        string trimmed = flat.ToString().Trim();
        var letters = StringInfo.GetTextElementEnumerator(trimmed);
        var kept = new StringBuilder(trimmed.Length);
        int count = 0;
        while (count < MaxLength && letters.MoveNext())
        {
            kept.Append(letters.GetTextElement());
            count++;
        }

        return kept.ToString().TrimEnd();
    }
}
