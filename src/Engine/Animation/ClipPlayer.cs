namespace Ironvale.Engine.Animation;

/// <summary>
/// Plays one named clip at a time, once or looped, and raises the clip's events as time
/// crosses them. The caller drives it with <see cref="Update"/>.
/// </summary>
public sealed class ClipPlayer
{
    // A hitch of many seconds on a short looping clip should not flood listeners.
    private const int MaxPassesPerUpdate = 1000;

    private readonly Dictionary<string, ClipDefinition> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float Time, string EventName)[]> sortedEvents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> speeds = new(StringComparer.Ordinal);

    private ClipDefinition? current;
    private bool playing;
    private bool passStartPending;
    private int version;
    private float fadeDuration;
    private float fadeElapsed;

    /// <summary>Raised with (clip name, event name) for every event crossed during an update.</summary>
    public event Action<string, string>? EventFired;

    /// <summary>The clip last played and not stopped; a once clip stays current after it ends.</summary>
    public string? Current => current?.Name;

    /// <summary>The clip being faded out by <see cref="CrossFade"/>, if any.</summary>
    public string? Previous { get; private set; }

    /// <summary>Weight of the current clip against <see cref="Previous"/>: 0 at the start of a fade, 1 once done.</summary>
    public float BlendWeight => fadeDuration <= 0f ? 1f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);

    public bool IsPlaying => playing;

    /// <summary>Time in seconds within the current clip's pass.</summary>
    public float Time { get; private set; }

    public float NormalizedTime => current is null ? 0f : Time / current.Length;

    /// <summary>Speed of the current clip. Setting it with no current clip is an error.</summary>
    public float Speed
    {
        get => current is null ? 1f : GetSpeed(current.Name);
        set
        {
            if (current is null)
            {
                throw new InvalidOperationException("No clip is current.");
            }
            SetSpeed(current.Name, value);
        }
    }

    public ClipDefinition this[string name] =>
        clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No clip named '{name}'.");

    public void AddClip(ClipDefinition clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.TryAdd(clip.Name, clip))
        {
            throw new ArgumentException($"A clip named '{clip.Name}' was already added.", nameof(clip));
        }
        sortedEvents[clip.Name] = [.. clip.Events.OrderBy(e => e.Time)];
    }

    public bool HasClip(string name) => clips.ContainsKey(name);

    public void SetSpeed(string name, float speed)
    {
        _ = this[name];
        if (float.IsNaN(speed) || speed < 0f || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "Clip speed must be zero or a positive number.");
        }
        speeds[name] = speed;
    }

    public float GetSpeed(string name)
    {
        _ = this[name];
        return speeds.TryGetValue(name, out var s) ? s : 1f;
    }

    /// <summary>Wall-clock seconds one pass of the clip takes at its speed (infinite when paused).</summary>
    public float EffectiveDuration(string name)
    {
        var clip = this[name];
        var speed = GetSpeed(name);
        return speed == 0f ? float.PositiveInfinity : clip.Length / speed;
    }

    /// <summary>Starts the clip from time 0, replacing whatever was playing.</summary>
    public void Play(string name)
    {
        Start(this[name]);
        Previous = null;
        fadeDuration = 0f;
        fadeElapsed = 0f;
    }

    /// <summary>Starts the clip from time 0 and blends it in over <paramref name="fade"/> seconds.</summary>
    public void CrossFade(string name, float fade)
    {
        var clip = this[name];
        var from = playing ? current?.Name : null;
        Start(clip);
        if (from is null || !(fade > 0f))
        {
            Previous = null;
            fadeDuration = 0f;
        }
        else
        {
            Previous = from;
            fadeDuration = fade;
        }
        fadeElapsed = 0f;
    }

    public void Stop()
    {
        current = null;
        playing = false;
        passStartPending = false;
        Time = 0f;
        Previous = null;
        fadeDuration = 0f;
        version++;
    }

    /// <summary>Stops only if <paramref name="name"/> is the current clip.</summary>
    public void Stop(string name)
    {
        if (current is not null && current.Name == name)
        {
            Stop();
        }
    }

    public bool IsPlayingClip(string name) => playing && current is not null && current.Name == name;

    /// <summary>
    /// Advances the current clip by <paramref name="deltaTime"/> times its speed and raises every
    /// event crossed, in order, once per pass. Events at time 0 fire on the first update of a pass.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (float.IsNaN(deltaTime) || deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time must be zero or positive.");
        }
        if (!playing || current is null)
        {
            return;
        }

        if (fadeDuration > 0f)
        {
            fadeElapsed += deltaTime;
            if (fadeElapsed >= fadeDuration)
            {
                Previous = null;
                fadeDuration = 0f;
            }
        }

        var clip = current;
        var events = sortedEvents[clip.Name];
        var length = clip.Length;
        var endSlack = length * 1e-6f;
        var remaining = (double)deltaTime * GetSpeed(clip.Name);
        var startVersion = version;
        var passes = 0;

        while (true)
        {
            var end = Time + remaining;
            if (end < length - endSlack)
            {
                if (!Fire(clip, events, Time, (float)end, startVersion))
                {
                    return;
                }
                Time = (float)end;
                return;
            }

            if (!Fire(clip, events, Time, length, startVersion))
            {
                return;
            }

            if (!clip.Loop)
            {
                Time = length;
                playing = false;
                return;
            }

            remaining = Math.Max(0.0, end - length);
            Time = 0f;
            passStartPending = true;
            if (++passes >= MaxPassesPerUpdate)
            {
                // Skip the remaining whole passes silently and keep only the phase.
                remaining %= length;
            }
        }
    }

    private void Start(ClipDefinition clip)
    {
        current = clip;
        playing = true;
        passStartPending = true;
        Time = 0f;
        version++;
    }

    // Fires events in (from, to], or [from, to] at the start of a pass. Returns false when a
    // listener started, stopped or replaced a clip, which ends this update.
    private bool Fire(ClipDefinition clip, (float Time, string EventName)[] events, float from, float to, int startVersion)
    {
        var inclusive = passStartPending;
        passStartPending = false;
        foreach (var (time, eventName) in events)
        {
            if (time > to)
            {
                break;
            }
            if (time < from || (time == from && !inclusive))
            {
                continue;
            }
            EventFired?.Invoke(clip.Name, eventName);
            if (version != startVersion)
            {
                return false;
            }
        }
        return true;
    }
}
