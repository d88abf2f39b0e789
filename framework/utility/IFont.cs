namespace Ambrel.Utility;

/// <summary>A font as far as text validation needs it: whether it has a glyph for a character.</summary>
public interface IFont
{
    string Name { get; }

    bool HasCharacter(char c);
}
