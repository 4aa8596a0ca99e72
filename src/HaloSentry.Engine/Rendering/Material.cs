namespace HaloSentry.Engine;

/// <summary>A flat-colour material that shows both faces; each renderer gets its own instance.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional texture (particles); null draws flat colour.</summary>
    public Texture? Texture { get; set; }

    public Material() { }
    public Material(Material other) { Color = other.Color; Texture = other.Texture; }
}
