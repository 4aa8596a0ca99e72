using System.Globalization;
namespace HaloSentry.Desktop;

/// <summary>One face of a font file: collections (.ttc) hold several, told apart by index.</summary>
public readonly record struct FontFace(string File, int Index = 0)
{
    public override string ToString() => Index == 0 ? File : string.Create(CultureInfo.InvariantCulture, $"{File} (face {Index})");
}
