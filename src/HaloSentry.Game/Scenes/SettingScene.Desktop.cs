using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Scenes;

/// <summary>
/// The desktop's own rows, below the four of every platform and in their style: the sound on or off, and
/// the language (the system's, English or Chinese), each showing its value at the row's right end, and
/// Quit, which asks first. A change of language takes effect at once: the scene is built again in the new
/// language, without a fade.
/// </summary>
public sealed partial class SettingScene
{
    /// <summary>The languages the language row goes through, in order: null follows the system.</summary>
    public static readonly string?[] LanguageChoices = { null, "English", "ChineseSimplified" };

    public static readonly Color ValueColor = new(0.6f, 0.6f, 0.6f, 1);

    /// <summary>The scene is being built again for a new language: it shows at once, with no opening fade.</summary>
    static bool rebuilding;

    Text? soundValue;

    /// <summary>What the sound row shows: the state the sound is in now.</summary>
    public static string SoundText() => Localization.Value(AudioSource.MuteAll ? "setting_off" : "setting_on");

    public static string LanguageText(string? choice) => Localization.Value(choice switch
    {
        "English" => "language_en",
        "ChineseSimplified" => "language_zh",
        _ => "language_system",
    });

    /// <summary>The language after <paramref name="current"/> in <see cref="LanguageChoices"/> (an unknown one goes back to the system's).</summary>
    public static string? NextLanguage(string? current)
    {
        int i = Array.IndexOf(LanguageChoices, current);
        return LanguageChoices[(i + 1) % LanguageChoices.Length];
    }

    /// <summary>Takes the rebuild flag: true once, in the scene built for a new language.</summary>
    static bool TakeRebuilding()
    {
        bool r = rebuilding;
        rebuilding = false;
        return r;
    }

    void AddDesktopRows(SceneObject content)
    {
        if (Application.Platform != RuntimePlatform.Other) return;

        var sound = AddSettingItem(content, Localization.Value("setting_sound"), RowHeight, true, true);
        sound.Name = "SoundRow";
        // The reset row has no rule under it; the desktop's rows are set apart from it by one along their top.
        var top = Utils.CreateImageFromColor("SplitLine", SplitLineColor, contentWidth, 1);
        top.GetComponent<Image>()!.Hairline = true;
        Utils.SetParent(top, sound);
        top.Transform.LocalPosition = new Vector3(0, RowHeight / 2, 0);
        soundValue = AddValue(sound, SoundText());
        OnClick(sound, () =>
        {
            SoundKey.Toggle();
            RefreshSound();
        });

        var language = AddSettingItem(content, Localization.Value("setting_language"), RowHeight, true, true);
        language.Name = "LanguageRow";
        AddValue(language, LanguageText(Application.LanguageOverride));
        OnClick(language, () =>
        {
            if (ft.IsLeaving) return;
            Application.LanguageOverride = NextLanguage(Application.LanguageOverride);
            Log.Info($"Language: {Application.LanguageOverride ?? "the system's"}");
            rebuilding = true;
            SceneManager.LoadScene(SceneName);
        });

        var quitRow = AddSettingItem(content, Localization.Value("setting_quit"), RowHeight, true, false);
        quitRow.Name = "QuitRow";
        var quit = QuitDialog.Create(escapeAsks: false);
        OnClick(quitRow, () =>
        {
            if (!ft.IsLeaving) quit.Ask();
        });
    }

    /// <summary>The row's value, its right edge on the row's right edge, vertically centred.</summary>
    Text AddValue(SceneObject row, string value)
    {
        var label = Utils.CreateTextObject("Value", value, font, 30, ValueColor, true);
        Utils.SetParent(label, row);
        var text = label.GetComponent<Text>()!;
        PlaceValue(text);
        return text;
    }

    void PlaceValue(Text text) =>
        text.Transform.LocalPosition = new Vector3(contentWidth / 2 - text.PreferredWidth / 2, 0, 0);

    /// <summary>The mute key works here too: the row follows it.</summary>
    void RefreshSound()
    {
        if (soundValue == null) return;
        var now = SoundText();
        if (soundValue.Content == now) return;
        soundValue.Content = now;
        PlaceValue(soundValue);
    }
}
