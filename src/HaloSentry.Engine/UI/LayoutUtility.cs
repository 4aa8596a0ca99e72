/*
 * Resolves one size per axis (0 is width, 1 is height) from the enabled layout elements on an
 * object. The public getters all go through GetProperty, which only reads stored values, so the
 * elements' CalculateLayoutInput methods must have run first.
 */
namespace HaloSentry.Engine;

/// <summary>The sizes the layout reads from an object's layout elements.</summary>
public static class LayoutUtility
{
    const int Min = 0, Preferred = 1, Flexible = 2;

    public static float GetMinSize(RectTransform rt, int axis) => GetProperty(rt, axis, Min, 0);

    /// <summary>Never less than the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) =>
        MathF.Max(GetProperty(rt, axis, Min, 0), GetProperty(rt, axis, Preferred, 0));

    public static float GetFlexibleSize(RectTransform rt, int axis) => GetProperty(rt, axis, Flexible, 0);

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>
    /// The highest priority with a set value wins: a group at priority 0 preferring 120 and a
    /// LayoutElement at 1 preferring 80 give 80, but 120 if the latter is -1.
    /// </summary>
    static float GetProperty(RectTransform rt, int axis, int which, float fallback)
    {
        float result = fallback;
        int best = int.MinValue;
        var comps = rt.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            int priority = e.LayoutPriority;
            if (priority < best) continue;
            float v = (axis, which) switch
            {
                (0, Min) => e.MinWidth,
                (0, Preferred) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (_, Min) => e.MinHeight,
                (_, Preferred) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before best is raised, so an unset value cannot shut out lower priorities.
            if (v < 0) continue;
            // Equal priorities yield the larger value, whatever the component order.
            if (priority > best) { result = v; best = priority; }
            else if (v > result) result = v;
        }
        return result;
    }
}
