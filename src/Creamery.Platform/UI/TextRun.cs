namespace Creamery.Platform;

public enum TextRunKind { Text, Sprite, LineBreak }

/// <summary>One piece of a label after its markup is read: a stretch of plain text, an inline sprite, or a line break.</summary>
public readonly struct TextRun
{
    public readonly TextRunKind kind;
    /// <summary>The plain text of a text run (empty otherwise).</summary>
    public readonly string text;
    /// <summary>Index of an inline sprite (0 is the coin icon).</summary>
    public readonly int spriteIndex;
    public readonly bool hasColor;
    public readonly Color color;
    public readonly bool bold;

    public TextRun(TextRunKind kind, string text, int spriteIndex, bool hasColor, Color color, bool bold)
    {
        this.kind = kind; this.text = text; this.spriteIndex = spriteIndex;
        this.hasColor = hasColor; this.color = color; this.bold = bold;
    }

    public override string ToString() => kind switch
    {
        TextRunKind.Text => $"Text \"{text}\"" + (hasColor ? " " + color.ToHexRGBA() : "") + (bold ? " bold" : ""),
        TextRunKind.Sprite => $"Sprite {spriteIndex}",
        _ => "LineBreak",
    };
}
