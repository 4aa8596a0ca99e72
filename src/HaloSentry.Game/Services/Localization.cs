using HaloSentry.Engine;

namespace HaloSentry.Services;

/// <summary>
/// Every text the player reads, in English and Simplified Chinese. The language is asked of the system
/// on every lookup, so nothing here needs resetting when it changes.
/// </summary>
public class Localization
{
    public static readonly StringItem[] items =
    {
        new("app_name", "Halo Sentry", "圆环守卫"),
        new("app_desc", "Life is in a circle, facing uncertainties, bad or good, so we should learn how to avoid danger, pursue happiness.", "人生其实是限制在一个范围内，面对着来自四面八方的不确定因素，或好运，或厄运，因此我们应该学会避祸趋福的本领。"),
        new("chapters", "Chapters", "章节"),
        new("sequel", "Sequel", "续曲"),
        new("endless", "Endless", "无尽"),
        new("ch_hello", "Hello", "初来乍到"),
        new("ch_difference", "Accept Difference", "接受不同"),
        new("ch_size", "Long & Short", "长短相形"),
        new("ch_opacity", "Twinkle, Twinkle", "暗箭难防"),
        new("ch_rotate", "Spin dancer", "旋转舞者"),
        new("ch_colorful", "Colorful", "五彩斑斓"),
        new("ch_growup", "Grow up", "成长"),
        new("se_cloud", "Cloudy", "乌云密布"),
        new("se_twinkle_again", "Twinkle again", "再次闪烁"),
        new("se_hurry", "In a hurry", "手足无措"),
        new("setting_review", "Review & Suggest", "评价和建议"),
        new("setting_about", "About", "关于"),
        new("setting_reset", "Reset", "重置"),
        new("reset_done", "Reset done", "重置完成"),
        new("about_music", "Music", "音乐"),
        new("msg_level_is_locked", "The level is locked", "此关卡是锁定的"),
        new("msg_mission_complete", "Mission Complete", "过关"),
        new("msg_help_tip_phone", "Drag up and down to control the arc", "上下拖拽来控制圆弧"),
        new("msg_help_tip_pc", "Scroll to control the arc", "滚动鼠标来控制圆弧"),
        new("setting_more_games", "More games", "更多游戏"),
        new("play_ad", "Play", "播放"),
        new("ad_tip", "Watch video for free game", "观看视频以继续免费游戏"),
        new("exit", "Exit", "退出"),
        new("back_tip", "Press back button again to exit", "再按一次返回键退出游戏"),
        // The help tip for players on the keys or a gamepad.
        new("msg_help_tip_keys", "Press W and S or Up and Down to control the arc", "按 W 和 S 键或上下方向键来控制圆弧"),
        new("msg_help_tip_pad", "Tilt the left stick to control the arc", "推动左摇杆来控制圆弧"),
        // With two arcs the tip names both players' keys, whatever was used last.
        new("msg_help_tip_double", "Orange arc: W and S or Up and Down; blue arc: I and K", "橙色圆弧：W 和 S 键或上下方向键；蓝色圆弧：I 和 K 键"),
        // The desktop's own texts: its settings rows, the mute key, the share panel and the stand-in advertisement.
        new("setting_sound", "Sound", "声音"),
        new("setting_on", "On", "开"),
        new("setting_off", "Off", "关"),
        new("setting_language", "Language", "语言"),
        new("language_system", "System", "跟随系统"),
        new("language_en", "English", "English"),
        new("language_zh", "中文", "中文"),
        new("msg_sound_on", "Sound on", "声音已打开"),
        new("msg_sound_off", "Sound off", "声音已关闭"),
        new("about_music_credit", "\"Drums of Dawn\", the game's own music: {0}", "《黎明之鼓》，本游戏原创音乐：{0}"),
        new("share_title", "Share: {0}", "分享：{0}"),
        new("share_picture", "The picture is in {0}", "图片保存在 {0}"),
        new("share_clipboard", "The text and the picture's path are on the clipboard.", "文字和图片路径已复制到剪贴板。"),
        new("share_no_clipboard", "No clipboard here: nothing was copied.", "这里没有剪贴板：没有复制任何内容。"),
        new("share_dismiss", "Click or press Esc to close", "点击或按 Esc 关闭"),
        new("ad_label", "Advertisement", "广告"),
        new("ad_skip", "Skip", "跳过"),
        new("ad_skip_in", "Skip in {0}", "{0} 秒后可跳过"),
        new("quit_ask", "Quit?", "退出游戏？"),
        new("setting_quit", "Quit", "退出游戏"),
    };

    /// <summary>Only Simplified Chinese gets the Chinese texts; Traditional Chinese reads English.</summary>
    public static bool IsChinese() => Application.SystemLanguage == "ChineseSimplified";

    /// <summary>
    /// The text of <paramref name="key"/> (exact, case-sensitive). An unknown key is logged and gives an
    /// empty string, so a typo shows as an empty label rather than stopping the scene.
    /// </summary>
    public static string Value(string key)
    {
        foreach (var item in items)
        {
            if (item.k == key) return IsChinese() ? item.zh : item.en;
        }
        Log.Warning($"Invalid localization key: {key}");
        return "";
    }
}
