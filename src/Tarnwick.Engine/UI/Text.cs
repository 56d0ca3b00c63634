namespace Tarnwick.Engine;

/// <summary>A string drawn in its rectangle. Labels let the pointer through unless told otherwise.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Height in layout units.</summary>
    public int fontSize = 14;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    /// <summary>Breaks lines at the rectangle's width; otherwise lines run over.</summary>
    public bool wrap = true;
    public bool bold;

    public Text() => raycastTarget = false;
}
