namespace GulpCity.Desktop.Drawing;

/// <summary>How wide a line is drawn, in pixels, at a font size.</summary>
internal interface ITextMeasure
{
    float Width(string text, float size);
}
