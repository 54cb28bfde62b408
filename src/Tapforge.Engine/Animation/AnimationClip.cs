using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Animation;

/// <summary>
/// Keyframed local poses of a rig's bones over time, built in code. A clip can be shared by many
/// states and controllers; it is only read while playing.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> _tracks = new();
    private readonly List<ClipEvent> _events = new();
    private float _length = -1f;

    public AnimationClip(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>A looping clip starts over after its end; a non-looping one holds its last pose.</summary>
    public bool Loop { get; set; }

    public Interpolation Interpolation { get; set; } = Interpolation.Linear;

    /// <summary>Duration in seconds: as set, or else the time of the last key (1 s for a clip without keys).</summary>
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            var t = 0f;
            for (var i = 0; i < _tracks.Count; i++) t = float.Max(t, _tracks[i].LastKeyTime);
            return t > 0f ? t : 1f;
        }
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning("Clip " + Name + ": length " + value + " refused, it must be positive.");
                return;
            }
            _length = value;
        }
    }

    /// <summary>Grows whenever a bone track is added; animators bind bones again then.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>Events in order of their normalized time.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    public AnimationClip AddRotationKey(string bonePath, float time, Quaternion localRotation)
    {
        if (!ValidKey(bonePath, time) || !IsFinite(localRotation)) return this;
        Track(bonePath).AddRotation(time, localRotation);
        return this;
    }

    /// <summary>Adds a rotation key given as Euler angles in degrees.</summary>
    public AnimationClip AddRotationKey(string bonePath, float time, Vector3 localEulerDegrees) =>
        AddRotationKey(bonePath, time, MathX.FromEuler(localEulerDegrees));

    public AnimationClip AddPositionKey(string bonePath, float time, Vector3 localPosition)
    {
        if (!ValidKey(bonePath, time) || !IsFinite(localPosition)) return this;
        Track(bonePath).AddPosition(time, localPosition);
        return this;
    }

    public AnimationClip AddScaleKey(string bonePath, float time, Vector3 localScale)
    {
        if (!ValidKey(bonePath, time) || !IsFinite(localScale)) return this;
        Track(bonePath).AddScale(time, localScale);
        return this;
    }

    /// <summary>Places a call to <paramref name="methodName"/> at a normalized time of the clip (0 to 1).</summary>
    public AnimationClip AddEvent(float normalizedTime, string methodName)
    {
        if (!float.IsFinite(normalizedTime) || string.IsNullOrEmpty(methodName))
        {
            Log.Warning("Clip " + Name + ": event '" + methodName + "' at " + normalizedTime + " ignored.");
            return this;
        }
        var t = MathX.Clamp01(normalizedTime);
        var i = 0;
        while (i < _events.Count && _events[i].NormalizedTime <= t) i++;
        _events.Insert(i, new ClipEvent(t, methodName));
        return this;
    }

    public BoneTrack? FindTrack(string bonePath)
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].Path == bonePath) return _tracks[i];
        }
        return null;
    }

    private BoneTrack Track(string path)
    {
        var t = FindTrack(path);
        if (t != null) return t;
        t = new BoneTrack(path);
        _tracks.Add(t);
        Version++;
        return t;
    }

    private bool ValidKey(string? path, float time)
    {
        if (path != null && float.IsFinite(time) && time >= 0f) return true;
        Log.Warning("Clip " + Name + ": key for '" + path + "' at " + time + " ignored.");
        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}
