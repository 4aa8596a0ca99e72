using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Ui;

/// <summary>
/// A strip of tab titles above a set of pages, one page shown at a time. The strip is itself a
/// <see cref="ScrollView"/> that drags sideways when its titles are wider than the navigation.
///
/// Lifecycle: the creator adds it and sets <see cref="titles"/>, <see cref="contents"/>, <see cref="current"/>,
/// <see cref="width"/> and <see cref="height"/> at once (pages are sized from <see cref="contentHeight"/>);
/// <see cref="Start"/> takes the pages in and builds the strip. Fields set later have no effect.
/// </summary>
public class TabNavigation : Component, IFocusNavigationHandler
{
    public const float barHeight = 60;
    public const int titleFontSize = 40;
    public const float titleGap = 40;

    /// <summary>The title of a hidden page; the shown page's title is white.</summary>
    public static readonly Color color = new(0.4f, 0.4f, 0.4f, 1);

    /// <summary>The tint over a title with the mouse over it: a hidden page's grey goes half as bright again.</summary>
    public static readonly Color TitleHoverTint = new(1.5f, 1.5f, 1.5f, 1);

    public Font? font;
    public string[] titles = Array.Empty<string>();
    public SceneObject[] contents = Array.Empty<SceneObject>();
    public int current;
    public float width;
    public float height;
    public List<Text> tabTitles = new();

    /// <summary>The height left to a page below the strip.</summary>
    public float contentHeight => height - barHeight;

    protected override void Start()
    {
        font = Common.font;
        if (titles.Length != contents.Length)
        {
            Log.Warning("TabNavigation title's length is not match with content's length");
            return;
        }

        // With the navigation's centre at its origin, a page of contentHeight fills the area below the strip.
        for (int i = 0; i < contents.Length; i++)
        {
            Utils.SetParent(contents[i], SceneObject);
            contents[i].Transform.LocalPosition = new Vector3(0, -barHeight / 2, 0);
            // Should the navigation grow with the window, its pages grow with it below the strip.
            Utils.Stretch(contents[i], horizontal: false);
            contents[i].SetActive(i == current);
        }

        var bar = new SceneObject("TabTitleBar");
        Utils.SetParent(bar, SceneObject);
        bar.Transform.LocalPosition = new Vector3(0, (height - barHeight) / 2, 0);
        Utils.Pin(bar, new Vector2(0.5f, 1));
        var strip = bar.AddComponent<ScrollView>();
        strip.width = width;
        strip.height = barHeight;
        strip.vertical = false;

        var row = new SceneObject("Content");
        Utils.SetCSFPreferredSize(row);
        Utils.AddHorizontalLayoutGroup(row, titleGap, new RectOffset(0, 0, 0, 0));
        strip.content = row;

        for (int i = 0; i < titles.Length; i++)
        {
            var title = Utils.CreateTextObject("TabNavTitle", titles[i], font, titleFontSize, i == current ? Color.White : color, true);
            Utils.SetParent(title, row);
            title.AddComponent<LayoutElement>();
            int index = i;
            var button = Utils.AddPlainButton(title);
            button.OnClick.AddListener(() => ShowTab(index));
            // Under the mouse a title also lights up a little (a hidden page's grey the most), over the
            // colour that says which page is shown.
            var text = title.GetComponent<Text>()!;
            button.OnStateChanged.AddListener(() => text.Tint = button.State == ButtonState.Highlighted ? TitleHoverTint : Color.White);
            tabTitles.Add(text);
        }
    }

    /// <summary>Shows page <paramref name="index"/> and hides the others; hidden pages keep their state.</summary>
    public void ShowTab(int index)
    {
        current = index;
        for (int i = 0; i < tabTitles.Count; i++)
        {
            tabTitles[i].Color = i == index ? Color.White : color;
            contents[i].SetActive(i == index);
        }
        Log.Event($"Tab shown: {index}");
    }

    /// <summary>
    /// The keys turn the pages, round at the ends: Left and Right while the focus is on the tab row (the focus
    /// stays on the row, on the title of the page shown), Page Up and Page Down or a pad's shoulder buttons
    /// wherever it is (the focus goes to the first button of the page shown, or stays on the row). Elsewhere
    /// Left and Right move the focus as they do anywhere.
    /// </summary>
    public bool OnFocusNavigate(MenuAction action)
    {
        var focus = GameRuntime.Current.Focus;
        bool onRow = TitleIndex(focus.Focused) >= 0;
        int step = action switch
        {
            MenuAction.Left when onRow => -1,
            MenuAction.Right when onRow => 1,
            MenuAction.PreviousTab => -1,
            MenuAction.NextTab => 1,
            _ => 0,
        };
        if (step == 0 || contents.Length == 0 || tabTitles.Count != contents.Length) return false;
        int next = (current + step + contents.Length) % contents.Length;
        ShowTab(next);
        if (onRow) focus.Focus(tabTitles[next].SceneObject.GetComponent<Button>());
        else focus.FocusFirstIn(contents[next]);
        return true;
    }

    /// <summary>The arrows entering the tab row from a page land on the shown page's title.</summary>
    public Button? RedirectFocus(Button? from, Button to)
    {
        if (TitleIndex(to) < 0 || TitleIndex(from) >= 0 || current < 0 || current >= tabTitles.Count) return to;
        return tabTitles[current].SceneObject.GetComponent<Button>() ?? to;
    }

    int TitleIndex(Button? b)
    {
        if (b == null) return -1;
        for (int i = 0; i < tabTitles.Count; i++)
            if (ReferenceEquals(tabTitles[i].SceneObject, b.SceneObject)) return i;
        return -1;
    }
}
