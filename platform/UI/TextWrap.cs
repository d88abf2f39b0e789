namespace Platform.UI;

/// <summary>Breaks text into lines of at most a given number of characters, at spaces where it can.</summary>
public static class TextWrap
{
    public static List<string> Lines(string text, int maxCharacters)
    {
        maxCharacters = Math.Max(1, maxCharacters);
        var lines = new List<string>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var rest = word;
                while (rest.Length > maxCharacters)
                {
                    if (line.Length > 0)
                    {
                        lines.Add(line);
                        line = "";
                    }
                    lines.Add(rest[..maxCharacters]);
                    rest = rest[maxCharacters..];
                }
                if (line.Length == 0)
                    line = rest;
                else if (line.Length + 1 + rest.Length <= maxCharacters)
                    line += " " + rest;
                else
                {
                    lines.Add(line);
                    line = rest;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
