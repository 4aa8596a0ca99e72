namespace HaloSentry.Engine;

/// <summary>A list of actions run in order; one that throws is logged and the rest still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool changed;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
        changed = true;
    }

    public void RemoveListener(Action action)
    {
        if (listeners.Remove(action)) changed = true;
    }

    /// <summary>Runs the listeners registered when the call starts; changes made by them count from the next call.</summary>
    public void Invoke(Component? owner = null)
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) { GameRuntime.ReportException(owner, "OnClick", e); }
        }
    }
}
