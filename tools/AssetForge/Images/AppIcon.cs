using SkiaSharp;

namespace AssetForge.Images;

/// <summary>
/// The game's own window and taskbar icon: the first player's arc on the dark card, drawn afresh at each
/// size desktops ask for (a scaled-down large icon turns to mush at 16 pixels). The arc is larger and
/// bolder than on the card so that it still reads at the smallest sizes.
/// </summary>
public static class AppIcon
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    // Drawn on a 400-unit square like the card, then scaled.
    const float Unit = Cards.Size;

    public static byte[] Draw(int size) => Png.Render(size, size, c =>
    {
        c.Scale(size / Unit);
        bool small = size < 48;
        var rect = small ? new SKRect(0, 0, Unit, Unit) : new SKRect(8, 8, Unit - 8, Unit - 8);
        float corner = small ? 56 : 72;
        using (var body = Png.Fill(SKColors.White))
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Unit),
                [new SKColor(0x34, 0x37, 0x47), new SKColor(0x22, 0x24, 0x2E)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, corner, corner, body);
        }
        // The unseen circle sits low, so the arc on its top is in the middle of the icon.
        float radius = small ? 150 : 140, width = small ? 70 : 52;
        if (small)
        {
            // Without the glow, which would only blur a few pixels.
            var oval = new SKRect(Unit / 2 - radius, Unit * 0.68f - radius, Unit / 2 + radius, Unit * 0.68f + radius);
            using var path = new SKPath();
            path.AddArc(oval, -135, 90);
            using var stroke = Png.Stroke(Cards.FirstPlayer, width);
            c.DrawPath(path, stroke);
        }
        else Cards.Arc(c, radius, width, 90, Cards.FirstPlayer, Unit / 2, Unit * 0.66f);
    });
}
