namespace Engine;

/// <summary>
/// Plays a timeline on its object. Here a timeline is its length and what evaluating it at a time does; the scene
/// objects that own one subscribe to <see cref="evaluated"/> to take their values at <see cref="time"/>.
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    double _time;

    /// <summary>The timeline's length in seconds.</summary>
    public double duration { get; set; }

    /// <summary>The playing position in seconds; setting it moves nothing until <see cref="Evaluate"/>.</summary>
    public double time
    {
        get => _time;
        set => _time = double.IsFinite(value) ? value : 0;
    }

    /// <summary>Raised by <see cref="Evaluate"/> with the player, after the time is set.</summary>
    public event Action<TimelinePlayer>? evaluated;

    /// <summary>Applies the timeline at the current time now.</summary>
    public void Evaluate()
    {
        if (evaluated is null) return;
        try
        {
            evaluated(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
