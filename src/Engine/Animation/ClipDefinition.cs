namespace Ironvale.Engine.Animation;

/// <summary>A named clip of fixed length with events at given times, played once or looped.</summary>
public sealed class ClipDefinition
{
    public ClipDefinition(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "Clip length must be a positive number of seconds.");
        }
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Events by time in seconds; order does not matter, the player sorts them.</summary>
    public List<(float Time, string EventName)> Events { get; } = [];

    /// <summary>Adds an event and returns this clip so definitions read as one expression.</summary>
    public ClipDefinition AddEvent(float time, string eventName)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (float.IsNaN(time) || time < 0f || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event time must lie within 0..{Length}.");
        }
        Events.Add((time, eventName));
        return this;
    }
}
