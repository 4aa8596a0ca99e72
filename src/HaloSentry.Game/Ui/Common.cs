using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Ui;

/// <summary>
/// What more than one screen is built with: here the widgets of the menus (the shared font, the back button, text
/// buttons, the store link), in Common.Meshes.cs the shapes (rings, sectors and their fringes). The play field adds
/// its plane geometry to the same name (Playfield/CommonGeometry.cs), which only the folders above it see.
/// </summary>
public static partial class Common
{
    static Font? _font;
    static IFontBackend? _fontBackend;

    /// <summary>
    /// The default text font of the host (a Latin sans-serif chained with a Chinese font), read once and
    /// kept. A new host with other fonts (a test with its own backend) gets its own font, not a stale one.
    /// </summary>
    public static Font font
    {
        get
        {
            var fonts = GameRuntime.Current.Host.Fonts;
            if (_font == null || !ReferenceEquals(fonts, _fontBackend))
            {
                _font = fonts.DefaultFont;
                _fontBackend = fonts;
            }
            return _font;
        }
    }

    /// <summary>
    /// The back arrow of a menu scene, 30 units in from the top-left corner of the safe area; a click
    /// fades to <paramref name="backScene"/>.
    /// </summary>
    public static SceneObject AddBackButton(SceneObject parent, string backScene)
    {
        var back = Utils.CreateIconButton("Back", "Images/back", 50, 0);
        Utils.SetParent(back, parent);
        back.Transform.LocalPosition = new Vector3(-Env.SafeScreenWidth / 2 + 55, Env.SafeScreenHeight / 2 - 55, 0);
        back.GetComponent<Button>()!.OnClick.AddListener(() => FadeTransition.Initialize().LoadScene(backScene));
        return back;
    }

    /// <summary>
    /// A coloured rectangle with a centred label whose font size is half the button's height, rounded up.
    /// Colours are text ("#RRGGBB", "#RRGGBBAA" or a name). The button shows no press highlight.
    /// </summary>
    public static SceneObject CreateTextButton(SceneObject parent, string name, string text, float width, float height,
        string textColor, string bgcolor)
    {
        var go = new SceneObject(name);
        Utils.SetParent(go, parent);
        Utils.AddPlainButton(go);
        var image = go.AddComponent<Image>();
        image.Color = Utils.String2Color(bgcolor);
        Utils.SetSize(go, width, height);
        var label = Utils.CreateTextObject("Text", text, font, (int)MathF.Ceiling(height * 0.5f),
            Utils.String2Color(textColor), true);
        Utils.SetParent(label, go);
        return go;
    }

    /// <summary>Opens the game's page in the phone's app store; elsewhere there is no store to open.</summary>
    public static void GotoMarket()
    {
        var url = MarketUrl(Application.Platform);
        if (url != null) Application.OpenURL(url);
    }

    /// <summary>The store link for a platform, or null where there is none.</summary>
    public static string? MarketUrl(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "market://details?id=" + Config.Store.identifier,
        RuntimePlatform.IPhonePlayer => "itms-apps://apps.apple.com/app/" + Config.Store.identifier,
        _ => null,
    };
}
