namespace HaloSentry.Desktop;

/// <summary>
/// When the game's steps fall among the pictures of a display that shows <see cref="Refresh"/> a second while
/// the game steps <see cref="StepsPerSecond"/>: run k of the loop shows the moment (k + 1) / refresh, so before
/// it draws, the steps up to that moment are taken (the last one ahead of its own moment), and its picture is
/// that moment's place between the last two. At 60 pictures a second every run takes one step and shows it as
/// it is. Carrying on instead (<see cref="Extrapolate"/>) takes only the steps whose moment has come and shows
/// the last carried on by the time since, by less than a step.
/// </summary>
public sealed class PictureClock(int refresh, bool extrapolate = false)
{
    public const int StepsPerSecond = 60;

    public int Refresh { get; } = refresh > 0 ? refresh : StepsPerSecond;
    public bool Extrapolate { get; } = extrapolate;

    /// <summary>Runs so far (one a picture).</summary>
    public long Runs { get; private set; }

    /// <summary>
    /// How far this run's picture is from the step before the last to the last one (1: the last step as it
    /// is; above 1 carried on past it).
    /// </summary>
    public float Fraction { get; private set; } = 1f;

    /// <summary>The next run: how many steps, counted from the first, are due by its picture.</summary>
    public long Run()
    {
        long moment = (Runs + 1) * StepsPerSecond, due;
        if (Extrapolate)
        {
            due = Math.Max(1, moment / Refresh);
            Fraction = 1f + (float)(moment - due * Refresh) / Refresh;
        }
        else
        {
            due = (moment + Refresh - 1) / Refresh;
            Fraction = (float)(moment - (due - 1) * Refresh) / Refresh;
        }
        Runs++;
        return due;
    }

    /// <summary>This run's picture is the last step as it is (the run that ends the game, say).</summary>
    public void ShowLastStep() => Fraction = 1f;
}
