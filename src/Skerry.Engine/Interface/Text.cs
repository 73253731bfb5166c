namespace Skerry.Engine;

/// <summary>A graphic showing a line or block of text in its rectangle.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text; line breaks as "\n".</summary>
    public string text = "";
    /// <summary>Font size in canvas units.</summary>
    public int fontSize = 14;
    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Makes a text in dark grey.</summary>
    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);
}
