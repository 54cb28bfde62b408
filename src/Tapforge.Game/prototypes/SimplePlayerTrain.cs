using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Characters;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// Drives a train of simple players round one looping path. Taps and keys make the lead jump or
/// slide at once; each move that starts is recorded with the point of the path where the lead
/// made it, and handed to every follower as a queued action for that point, so the followers
/// jump and slide where the lead did. Points are kept as laps plus a fraction, and a follower is
/// given an action only once it rides the lap the action was made on, so a move made just after
/// the path's start point is not taken early by a follower still finishing the last lap.
/// A slide lasts <see cref="SlideTime"/> for everyone. A character that dies vanishes in its
/// death burst; if it led, the next in line takes the lead; after <see cref="RespawnDelay"/> it
/// comes back at the end of the train. Everything here runs without allocating once built.
/// </summary>
public sealed partial class SimplePlayerTrain : Component
{
    /// <summary>How long a slide lasts before the character runs on (the same for all, so followers leave it where the lead did).</summary>
    public const float SlideTime = 0.9f;

    public const float RespawnDelay = 2f;

    private const int HistorySize = 64;

    /// <summary>The characters, lead first, each the child of its carrier.</summary>
    public SimplePlayer[] players = Array.Empty<SimplePlayer>();

    public SplineFollower[] carriers = Array.Empty<SplineFollower>();

    public Spline? path;

    /// <summary>Where the lead starts, as a fraction of the path.</summary>
    public double startPercent;

    /// <summary>The course's obstacles (the built-in player reads them).</summary>
    public CourseObstacle[] obstacles = Array.Empty<CourseObstacle>();

    /// <summary>Moved over the lead's head every frame, so one can tell who leads.</summary>
    public Transform? leadMarker;

    /// <summary>Spots on the track, reused in turn, showing where the lead made its last moves.</summary>
    public Transform[] moveMarks = Array.Empty<Transform>();

    public Material? jumpMark;
    public Material? slideMark;

    private readonly RecordedMove[] _history = new RecordedMove[HistorySize];
    private long _recorded;
    private int[] _laps = Array.Empty<int>();
    private double[] _lastPercent = Array.Empty<double>();
    private long[] _cursor = Array.Empty<long>();
    private bool[] _out = Array.Empty<bool>();
    private float[] _outSince = Array.Empty<float>();
    private double[] _outAt = Array.Empty<double>();
    private float[] _slideSince = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();
    private int _running;

    private struct RecordedMove
    {
        public double At;
        public MoveMode Mode;
    }

    /// <summary>The character that takes the input, or null while all are out.</summary>
    public SimplePlayer? Lead => _running > 0 ? players[_order[0]] : null;

    /// <summary>Characters on the path now.</summary>
    public int Running => _running;

    /// <summary>Deaths so far.</summary>
    public int Deaths { get; private set; }

    /// <summary>Moves the lead made and the followers were given.</summary>
    public long Recorded => _recorded;

    /// <summary>The path's length in world units.</summary>
    public float PathLength => path != null ? path.Length : 0f;

    /// <summary>How far a character has come: laps plus the fraction of the path.</summary>
    public double Progress(int player) => _laps[player] + carriers[player].Percent;

    protected override void Start()
    {
        KeepWholePairs();
        var n = players.Length;
        _laps = new int[n];
        _lastPercent = new double[n];
        _cursor = new long[n];
        _out = new bool[n];
        _outSince = new float[n];
        _outAt = new double[n];
        _slideSince = new float[n];
        _order = new int[n];
        var length = PathLength;
        for (var i = 0; i < n; i++)
        {
            var carriage = carriers[i].GetComponent<PathCarriage>();
            var behind = carriage != null ? carriage.spacing * carriage.index : 2f * i;
            Place(i, startPercent - (length > 0f ? behind / length : 0.0));
            players[i].isFirstPlayer = i == 0;
            players[i].Run();
            _order[i] = i;
        }
        _running = n;
    }

    /// <summary>
    /// Every index below runs a character with its carrier: a character without one (or one
    /// missing from the list) is left out with an error, rather than failing the train at its
    /// first frame and stopping every other character with it.
    /// </summary>
    private void KeepWholePairs()
    {
        var whole = 0;
        var n = Math.Max(players.Length, carriers.Length);
        for (var i = 0; i < n; i++)
        {
            if (i < players.Length && i < carriers.Length && players[i] != null && carriers[i] != null) whole++;
        }
        if (whole == n && players.Length == carriers.Length) return;
        Log.Error("SimplePlayerTrain on " + Name + ": " + players.Length + " characters and " + carriers.Length + " carriers, " + whole + " of them in whole pairs; only those run.");
        var keptPlayers = new SimplePlayer[whole];
        var keptCarriers = new SplineFollower[whole];
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            if (i >= players.Length || i >= carriers.Length || players[i] == null || carriers[i] == null) continue;
            keptPlayers[k] = players[i];
            keptCarriers[k++] = carriers[i];
        }
        players = keptPlayers;
        carriers = keptCarriers;
    }

    protected override void Update()
    {
        TrackLaps();
        ReadInput();
        FeedFollowers();
        EndSlides();
        TakeOutTheFallen();
        BringBackTheFallen();
        MoveMarker();
    }

    /// <summary>Puts character <paramref name="i"/> at a point given as laps plus fraction (negative: still on an earlier lap).</summary>
    private void Place(int i, double at)
    {
        var lap = (int)Math.Floor(at);
        var percent = at - lap;
        _laps[i] = lap;
        _lastPercent[i] = percent;
        carriers[i].SetPercent(percent);
    }

    private void TrackLaps()
    {
        for (var i = 0; i < players.Length; i++)
        {
            var p = carriers[i].Percent;
            // A wrap of the loop shows as a jump back of most of the path.
            if (p < _lastPercent[i] - 0.5) _laps[i]++;
            _lastPercent[i] = p;
        }
    }

    /// <summary>The lead tries <paramref name="mode"/>; when the move starts, every follower is given it for the same point.</summary>
    public bool Command(MoveMode mode)
    {
        if (_running == 0) return false;
        var lead = _order[0];
        var p = players[lead];
        var started = mode switch
        {
            MoveMode.Jump => p.Jump(false),
            MoveMode.Slide => p.Slide(false),
            _ => false,
        };
        if (!started) return false;
        ref var r = ref _history[_recorded % HistorySize];
        r.At = Progress(lead);
        r.Mode = mode;
        _recorded++;
        Mark(lead, mode);
        return true;
    }

    /// <summary>Hands each follower the recorded moves of the lap it is on, in order.</summary>
    private void FeedFollowers()
    {
        for (var k = 1; k < _running; k++)
        {
            var i = _order[k];
            // A follower so far behind that the record wrapped round has lost the oldest moves.
            if (_recorded - _cursor[i] > HistorySize) _cursor[i] = _recorded - HistorySize;
            while (_cursor[i] < _recorded)
            {
                var r = _history[_cursor[i] % HistorySize];
                var lap = (int)Math.Floor(r.At);
                if (lap > _laps[i]) break;
                _cursor[i]++;
                // A move from a lap it has finished is behind it.
                if (lap < _laps[i]) continue;
                // Never exactly 1: that would mean "at once" to the character.
                players[i].AddMoveAction(new SimplePlayer.MoveAction(r.Mode, Math.Min(r.At - lap, 0.999999)));
            }
        }
    }

    private void EndSlides()
    {
        var now = GameTime.Elapsed;
        for (var k = 0; k < _running; k++)
        {
            var i = _order[k];
            var p = players[i];
            if (p.moveMode != MoveMode.Slide)
            {
                _slideSince[i] = -1f;
                continue;
            }
            if (_slideSince[i] < 0f) _slideSince[i] = now;
            else if (now - _slideSince[i] >= SlideTime) p.Run();
        }
    }

    private void TakeOutTheFallen()
    {
        for (var k = 0; k < _running; k++)
        {
            var i = _order[k];
            var p = players[i];
            if (!p.IsDead) continue;
            Deaths++;
            _out[i] = true;
            _outSince[i] = GameTime.Elapsed;
            _outAt[i] = Progress(i);
            carriers[i].Follow = false;
            // The burst stays where it fell (the character left it in the world); the body goes.
            p.SceneObject.SetActive(false);
            Array.Copy(_order, k + 1, _order, k, _running - k - 1);
            _running--;
            k--;
            if (k < 0 && _running > 0) TakeTheLead(_order[0]);
        }
    }

    /// <summary>The next in line leads: it stops replaying what the fallen lead did before it.</summary>
    private void TakeTheLead(int i)
    {
        players[i].isFirstPlayer = true;
        players[i].ResetActions();
    }

    private void BringBackTheFallen()
    {
        var now = GameTime.Elapsed;
        for (var i = 0; i < players.Length; i++)
        {
            if (!_out[i] || now - _outSince[i] < RespawnDelay) continue;
            var length = PathLength;
            var carriage = carriers[i].GetComponent<PathCarriage>();
            var spacing = (carriage != null ? carriage.spacing : 2f) / (length > 0f ? length : 1f);
            // Behind the last one running; with nobody left, a little before where it fell, to try again.
            var at = _running > 0 ? Progress(_order[_running - 1]) - spacing : _outAt[i] - 4.0 * spacing;
            Place(i, at);
            carriers[i].Follow = true;
            var p = players[i];
            p.Transform.LocalPosition = Vector3.Zero;
            p.SceneObject.SetActive(true);
            if (p.rb != null) p.rb.Velocity = Vector3.Zero;
            p.Revive();
            p.isFirstPlayer = _running == 0;
            p.Run();
            _out[i] = false;
            _slideSince[i] = -1f;
            // It replays only the moves made ahead of it.
            var c = _recorded;
            while (c > _recorded - HistorySize && c > 0 && _history[(c - 1) % HistorySize].At > at) c--;
            _cursor[i] = c;
            _order[_running++] = i;
        }
    }

    private void Mark(int lead, MoveMode mode)
    {
        if (moveMarks.Length == 0) return;
        var mark = moveMarks[(int)((_recorded - 1) % moveMarks.Length)];
        var at = carriers[lead].Transform.Position;
        mark.Position = at + new Vector3(0f, 0.03f, 0f);
        var renderer = mark.SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.SharedMaterial = mode == MoveMode.Jump ? jumpMark : slideMark;
        mark.SceneObject.SetActive(true);
    }

    private void MoveMarker()
    {
        if (leadMarker == null) return;
        var lead = Lead;
        if (lead == null) return;
        leadMarker.Position = lead.Transform.Position + new Vector3(0f, 2.7f, 0f);
    }
}
