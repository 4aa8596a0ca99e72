using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

/// <summary>
/// Coloured clouds that drift across the whole screen in front of the play field, one every
/// <see cref="interval"/> milliseconds while it runs. The schedule goes by the wall clock, not by frame
/// time, so slow frames do not thin the clouds out.
///
/// States: NotStart, then Rendering / Paused as its owner plays and pauses it, and WaitingExit once it
/// has been told to leave. Invalid calls are logged and ignored. Destroying the cloud's object stops
/// every drift without completing it, so an exit callback that has not come yet never comes.
/// </summary>
public sealed class Cloud : Enviroment
{
    public const string AtlasPath = "Images/cloud";
    public const string ItemName = "CloudItem";
    public const int DefaultInterval = 2500;

    static readonly string[] spriteNames =
    {
        "cloud-1", "cloud-2", "cloud-3", "cloud-4", "cloud-5", "cloud-6", "cloud-7", "cloud-8", "cloud-9",
    };

    public SpriteAtlas? atlas;
    /// <summary>The drift of every cloud item still on its way.</summary>
    public readonly List<Tween> actions = new();
    /// <summary>Sorting layer of the items; null or empty keeps the default layer.</summary>
    public string? layer;
    /// <summary>Milliseconds between two items.</summary>
    public int interval = DefaultInterval;
    public CloudStatus status = CloudStatus.NotStart;
    /// <summary>Wall clock (Unix ms) of the last item or of the last Play.</summary>
    public long lastTime;

    protected override void Start()
    {
        atlas = Resources.Load<SpriteAtlas>(AtlasPath);
    }

    protected override void Update()
    {
        long now = Time.Clock.UnixMilliseconds;
        if (status == CloudStatus.Rendering && now - lastTime > interval) Produce();
    }

    /// <summary>Where a drift of an item <paramref name="width"/> wide begins and ends: just beyond both edges.</summary>
    public static (float startX, float endX) DriftSpan(float width, int side, float screenWidth)
    {
        float right = width * 0.5f + screenWidth * 0.5f;
        float left = -screenWidth * 0.5f - width * 0.5f;
        // side 1 goes right to left.
        return side == 1 ? (right, left) : (left, right);
    }

    /// <summary>Releases one cloud item.</summary>
    public void Produce()
    {
        atlas ??= Resources.Load<SpriteAtlas>(AtlasPath);
        float sw = Env.ScreenWidth, sh = Env.ScreenHeight;

        var item = new SceneObject(ItemName);
        Utils.SetParent(item, SceneObject);

        int n = Rand.Range(1, 10);
        var sprite = atlas.GetSprite(spriteNames[n - 1]);
        var sr = item.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = Arrow.RandomColor();

        float hgt = Rand.Range(sh * 0.25f * 0.5f, sh * 0.25f);
        float spriteHeight = sprite?.Size.Y ?? 0f;
        float scale = spriteHeight > 0 ? hgt / spriteHeight : 0f;
        item.Transform.LocalScale = new Vector3(scale, scale, scale);
        float wid = sprite != null && sprite.Rect.Height > 0 ? hgt / sprite.Rect.Height * sprite.Rect.Width : 0f;

        float y = Rand.Range(-sh * 0.5f, sh * 0.5f);
        int side = Rand.Range(0, 2);
        var (startX, endX) = DriftSpan(wid, side, sw);
        item.Transform.LocalPosition = new Vector3(startX, y, 0);

        float duration = Rand.Range(7f, 12f);
        var t = item.Transform;
        Tween.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endX, duration)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .TrackIn(actions, () => SceneObject.Destroy(item));

        if (!string.IsNullOrEmpty(layer)) sr.SortingLayerName = layer;
        lastTime = Time.Clock.UnixMilliseconds;
        Log.Event($"Cloud sent: {duration:0.0} s across");
    }

    public override void Play()
    {
        if (status != CloudStatus.NotStart && status != CloudStatus.Paused)
        {
            Log.Warning($"Invalid cloud status: {status}");
            return;
        }
        status = CloudStatus.Rendering;
        lastTime = Time.Clock.UnixMilliseconds;
        foreach (var a in actions)
            if (!a.IsPlaying) a.Play();
    }

    public override void Pause()
    {
        if (status == CloudStatus.Paused)
        {
            Log.Warning($"Invalid cloud status: {status}");
            return;
        }
        foreach (var a in actions)
            if (a.IsPlaying) a.Pause();
        status = CloudStatus.Paused;
    }

    public override void Exit(Callback callback)
    {
        if (status == CloudStatus.WaitingExit)
        {
            Log.Info("Invalid cloud status");
            return;
        }
        // Drifts that finished during an earlier exit stay in the list but will not finish again; only
        // the ones still on their way can bring the callback.
        int k = 0;
        foreach (var a in actions)
            if (a.IsActive) k++;
        if (k == 0)
        {
            callback();
        }
        else
        {
            // Items now stay where their drift ends, outside the screen, until the cloud itself goes.
            foreach (var a in actions)
            {
                if (!a.IsActive) continue;
                a.OnComplete(() =>
                {
                    k--;
                    if (k == 0) callback();
                });
            }
        }
        status = CloudStatus.WaitingExit;
    }

    protected override void OnDestroy()
    {
        foreach (var a in actions) a.Kill();
        actions.Clear();
    }
}
