/*
 * Binds the controller's clips to transforms at or below the animator's object and writes the
 * sampled pose to them. EnsureBound compares a signature of the controller and its clips with the
 * last one and calls Bind when it differs, which fills the bone slots and the per-state track
 * maps. ApplyPose then samples the current state into the A buffers and, during a cross-fade, the
 * next state into the B buffers, and blends the two. EnsureBound has to come before ApplyPose,
 * because Sample looks up the track map by state index.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Bits of a bone's mask, combined with OR: a bone with rotation and scale keys has mask 6.
    /// </summary>
    private const byte HasPosition = 1;
    private const byte HasRotation = 2;
    private const byte HasScale = 4;

    /// <summary>
    /// Signature clears the sign bit, so -1 matches no signature and the first EnsureBound binds.
    /// </summary>
    private long _boundSignature = -1;
    private Transform?[] _bones = Array.Empty<Transform?>();
    /// <summary>
    /// Indexed by state, then by track; the entry is a slot in _bones, or -1 for a path that was
    /// not found.
    /// </summary>
    private int[][] _stateTracks = Array.Empty<int[]>();
    private Vector3[] _posA = Array.Empty<Vector3>();
    private Vector3[] _posB = Array.Empty<Vector3>();
    private Quaternion[] _rotA = Array.Empty<Quaternion>();
    private Quaternion[] _rotB = Array.Empty<Quaternion>();
    private Vector3[] _sclA = Array.Empty<Vector3>();
    private Vector3[] _sclB = Array.Empty<Vector3>();
    private byte[] _maskA = Array.Empty<byte>();
    private byte[] _maskB = Array.Empty<byte>();

    /// <summary>Number of distinct bones the controller's clips animate that were found under the object.</summary>
    public int BoundBoneCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _bones.Length; i++)
            {
                if (_bones[i] != null) n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Folds the controller's version and each state's clip into one number, so a new state, a new
    /// bone track or a replaced clip calls for a new binding. Version 1 with one state without a
    /// clip gives 1000003 * 31 + 7 = 31000100. A key added to an existing track leaves it
    /// unchanged, as the bone slots stay the same.
    /// </summary>
    private long Signature()
    {
        var c = _controller!;
        long sig = c.Version * 1_000_003L;
        var states = c.States;
        for (var i = 0; i < states.Count; i++)
        {
            var clip = states[i].Clip;
            sig = sig * 31 + (clip == null ? 7 : clip.Version + clip.GetHashCode());
        }
        return sig & long.MaxValue;
    }

    private void EnsureBound()
    {
        var sig = Signature();
        if (sig == _boundSignature && _stateTracks.Length == _controller!.States.Count) return;
        _boundSignature = sig;
        Bind();
    }

    /// <summary>Finds each animated bone path once; the pose step then works on indices only.</summary>
    private void Bind()
    {
        var states = _controller!.States;
        // Shared by all states, so a path used in several clips gets one slot and both sides of a
        // fade meet at the same index. Clips with tracks Hip, Leg and then Leg, Arm, all found,
        // map to 0, 1 and 1, 2.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var bones = new List<Transform?>();
        _stateTracks = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            if (clip == null)
            {
                _stateTracks[s] = Array.Empty<int>();
                continue;
            }
            var tracks = clip.Tracks;
            var map = new int[tracks.Count];
            for (var k = 0; k < tracks.Count; k++)
            {
                var path = tracks[k].Path;
                if (!index.TryGetValue(path, out var b))
                {
                    var t = Resolve(path);
                    if (t == null)
                    {
                        if (FirstWarning("bone:" + path)) Log.Warning("Animator on " + Name + ": clip " + clip.Name + " animates " + path + ", which is not below the object.");
                        // The miss is stored like a slot, so the path is not resolved again for
                        // the remaining clips of this binding.
                        b = -1;
                    }
                    else
                    {
                        b = bones.Count;
                        bones.Add(t);
                    }
                    index[path] = b;
                }
                map[k] = b;
            }
            _stateTracks[s] = map;
        }
        _bones = bones.ToArray();
        var n = _bones.Length;
        _posA = new Vector3[n];
        _posB = new Vector3[n];
        _rotA = new Quaternion[n];
        _rotB = new Quaternion[n];
        _sclA = new Vector3[n];
        _sclB = new Vector3[n];
        _maskA = new byte[n];
        _maskB = new byte[n];
    }

    /// <summary>
    /// An empty path means the animator's own transform; otherwise each segment is looked up under
    /// the one before, and the first missing segment gives null.
    /// </summary>
    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    private void ApplyPose()
    {
        var n = _bones.Length;
        if (n == 0) return;
        Sample(_current!, _currentTime, _posA, _rotA, _sclA, _maskA);
        if (_next == null)
        {
            // Only keyed channels are written, so a bone with rotation keys alone keeps its
            // position and scale.
            for (var i = 0; i < n; i++)
            {
                var m = _maskA[i];
                var t = _bones[i];
                if (m == 0 || t == null) continue;
                if ((m & HasPosition) != 0) t.LocalPosition = _posA[i];
                if ((m & HasRotation) != 0) t.LocalRotation = _rotA[i];
                if ((m & HasScale) != 0) t.LocalScale = _sclA[i];
            }
            return;
        }

        // Cross-fade: each side samples its own clip over the bones' present pose, then the two blend.
        Sample(_next, _nextTime, _posB, _rotB, _sclB, _maskB);
        // A fade without duration counts as complete, which also avoids dividing by zero; 0.05 s
        // into a 0.2 s fade gives a weight of 0.25.
        var w = _fadeDuration <= 0f ? 1f : MathX.Clamp01(_fadeElapsed / _fadeDuration);
        for (var i = 0; i < n; i++)
        {
            // A channel keyed on one side only is still written: the other side holds the bone's
            // present value from Sample, so the blend runs between that value and the clip. Both
            // samples are taken before any bone is written, so they start from the same pose.
            var m = (byte)(_maskA[i] | _maskB[i]);
            var t = _bones[i];
            if (m == 0 || t == null) continue;
            if ((m & HasPosition) != 0) t.LocalPosition = Vector3.Lerp(_posA[i], _posB[i], w);
            if ((m & HasRotation) != 0) t.LocalRotation = Quaternion.Slerp(_rotA[i], _rotB[i], w);
            if ((m & HasScale) != 0) t.LocalScale = Vector3.Lerp(_sclA[i], _sclB[i], w);
        }
    }

    /// <summary>
    /// Fills the buffers with the bones' present pose first, then overwrites the channels the clip
    /// has keys for and marks them in the mask.
    /// </summary>
    private void Sample(MotionState state, float normalizedTime, Vector3[] pos, Quaternion[] rot, Vector3[] scl, byte[] mask)
    {
        var n = _bones.Length;
        for (var i = 0; i < n; i++)
        {
            mask[i] = 0;
            var t = _bones[i];
            if (t == null) continue;
            pos[i] = t.LocalPosition;
            rot[i] = t.LocalRotation;
            scl[i] = t.LocalScale;
        }
        var clip = state.Clip;
        if (clip == null) return;
        var map = _stateTracks[state.Index];
        var tracks = clip.Tracks;
        // Limits the loop to tracks present in both the map and the clip, should their counts
        // differ.
        var count = Math.Min(map.Length, tracks.Count);
        float phase;
        // Looping keeps the fraction, so 2.25 becomes 0.25, or 0.5 s in a 2 s clip, and exactly 1
        // restarts at 0. Without looping, 1.3 is held at 1, the clip's end.
        if (clip.Loop) phase = normalizedTime - float.Floor(normalizedTime);
        else phase = MathX.Clamp01(normalizedTime);
        var time = phase * clip.Length;
        var smooth = clip.Interpolation == Interpolation.Smooth;
        for (var k = 0; k < count; k++)
        {
            var b = map[k];
            if (b < 0) continue;
            var track = tracks[k];
            if (track.HasPosition)
            {
                pos[b] = track.SamplePosition(time, smooth);
                mask[b] |= HasPosition;
            }
            if (track.HasRotation)
            {
                rot[b] = track.SampleRotation(time, smooth);
                mask[b] |= HasRotation;
            }
            if (track.HasScale)
            {
                scl[b] = track.SampleScale(time, smooth);
                mask[b] |= HasScale;
            }
        }
    }
}
