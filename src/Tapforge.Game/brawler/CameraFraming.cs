using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Brawler;

/// <summary>
/// Keeps what the player needs in view: its stickman, the block it stands on (or travels to),
/// and the free blocks of the next row it can take, all inside the screen with a margin and
/// below the level caption and the retry button. Each frame it works out the nearest camera
/// position that frames those points for the camera's look, moves its own object there for the
/// rig to follow, and gives the stickman the look to steer the camera to. The look tips further
/// down when the row ahead would hide behind the standing stickman or the boss would sit under
/// the caption. The numbers keep apart by themselves on screen (<see cref="FighterNumbers"/>).
/// </summary>
public sealed class CameraFraming : Component
{
    private const int MaxPoints = 96;

    /// <summary>Where in the spare height the framed points go: 0 at the top margin, 1 on the bottom one.</summary>
    private const float LowPlacement = 0.7f;
    private static readonly float[] Pitches = { 25f, 30f, 35f, 40f };

    /// <summary>Share of the rig's laid-out distance the camera may come in to.</summary>
    private const float NearestShare = 0.4f;

    public StickmanPlayer? player;
    public RoadGenerator? road;
    public CameraManager? rig;

    /// <summary>Free share of the screen width kept at each side.</summary>
    public float sideMargin = 0.08f;

    /// <summary>Share of the screen height kept clear at the top: the level caption and the retry button.</summary>
    public float topMargin = 0.17f;

    /// <summary>Share of the screen height kept free at the bottom.</summary>
    public float bottomMargin = 0.07f;

    /// <summary>The start screen's title and tap line: until the first tap the road stays between them.</summary>
    public UiText? startTitle;
    public UiText? startLine;

    private float _top;
    private float _bottom;

    /// <summary>Rate at which the rig follows the framing (per second).</summary>
    public float followSpeed = 2.5f;

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private int _count;
    private float _minDistance = 10f;
    private bool _travelling;
    private Vector3 _headTop;
    private int _aheadFrom;
    private bool _hasBoss;
    private Vector3 _bossHead;
    private Vector3 _bossFeet;
    private Vector3 _bossLabel;

    /// <summary>The camera's look the stickman steers to.</summary>
    public Quaternion TargetRotation { get; private set; } = MathX.FromEuler(25f, 0f, 0f);

    /// <summary>Where the camera should be (the rig follows this object).</summary>
    public Vector3 TargetPosition { get; private set; }

    protected override void Start()
    {
        var cam = CameraManager._camera;
        if (player == null || rig == null || cam == null)
        {
            Log.Error("CameraFraming on " + Name + ": needs the player, the camera rig and its camera; the camera only follows the player.");
            Enabled = false;
            return;
        }
        // A small set (a short road, the last rows, a wide window) comes nearer, so the action
        // fills the screen, but never nearer than a share of the rig's own distance: the stickman
        // stays a figure on its block, not a close-up.
        var look = MathX.FromEuler(25f, 0f, 0f);
        _minDistance = NearestShare * Vector3.Dot(player.Transform.Position - cam.Transform.Position, Vector3.Transform(Vector3.UnitZ, look));
        Frame();
        Transform.Position = TargetPosition;
        rig.Transform.Position = TargetPosition;
        cam.Transform.Rotation = TargetRotation;
        rig.FollowTarget(Transform, Vector3.Zero, followSpeed);
    }

    // Late, after this frame's landings and fights have started: an opponent's number is lifted
    // in the frame its fight begins.
    protected override void LateUpdate() => Frame();

    /// <summary>Works out this frame's camera position and look.</summary>
    private void Frame()
    {
        var cam = CameraManager._camera;
        if (cam == null || player == null) return;
        Gather();
        var screen = SceneObject.World.Host.ScreenSize;
        Margins(screen);
        var aspect = screen.Y > 0f ? screen.X / screen.Y : 9f / 16f;
        var tanV = float.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        var tanH = tanV * aspect;
        var p = player.Transform.Position;
        var yaw = player.minA + (player.maxA - player.minA) * MathX.Clamp01((p.X + 3.5f) / 7f);

        Vector3 best = default;
        var bestLook = Quaternion.Identity;
        var clear = false;
        for (var i = 0; i < Pitches.Length && !clear; i++)
        {
            bestLook = MathX.FromEuler(Pitches[i], yaw, 0f);
            best = Fit(bestLook, tanH, tanV);
            clear = Clear(bestLook, best, tanH, tanV);
        }
        if (!clear && _hasBoss)
        {
            // No look keeps the boss clear of the caption: frame the boss too, below it.
            Add(_bossFeet);
            Add(_bossLabel);
            bestLook = MathX.FromEuler(Pitches[0], yaw, 0f);
            best = Fit(bestLook, tanH, tanV);
        }
        TargetPosition = best;
        TargetRotation = bestLook;
        Transform.Position = best;
    }

    /// <summary>The points to frame: the stickman and its number, its footing, the target and the row ahead.</summary>
    private void Gather()
    {
        _count = 0;
        var p = player!;
        var t = p.Transform;
        var pos = t.Position;
        var s = t.LossyScale.Y;
        _headTop = pos + new Vector3(0f, 2.1f * s, 0f);
        Add(pos);
        Add(_headTop);
        // The number stands on the head: its top, as built.
        var label = p.powerText != null && p.powerText.SceneObject.ActiveInHierarchy ? p.powerText.Transform.Position : _headTop;
        Add(label + new Vector3(0f, 0.6f * s, 0f));

        var controller = p.controller;
        var standing = controller?.currentStandedBlock;
        if (standing != null) AddTop(standing, false);
        else
        {
            // The start block: the ground around the stickman's feet, and on the start screen its
            // whole front face, so the start lines under it keep clear of it.
            Add(pos + new Vector3(-0.85f, 0f, -1f));
            Add(pos + new Vector3(0.85f, 0f, 0.6f));
            if (!Started)
            {
                Add(pos + new Vector3(-0.85f, -1f, -1.4f));
                Add(pos + new Vector3(0.85f, -1f, -1.4f));
            }
        }
        var target = controller?.currentTargetedBlock;
        if (target != null) AddTop(target, true);

        _travelling = target != null;

        _hasBoss = false;
        var boss = road != null && !road.IsDestroyed && road.IsBoss ? road._boss : null;
        if (boss != null && !boss.IsDestroyed && boss.moveMode != MoveMode.Death && boss.SceneObject.ActiveInHierarchy)
        {
            _hasBoss = true;
            var bs = boss.Transform.LossyScale.Y;
            _bossFeet = boss.Transform.Position;
            _bossHead = _bossFeet + new Vector3(0f, 2.1f * bs, 0f);
            _bossLabel = (boss.powerText != null ? boss.powerText.Transform.Position : _bossHead) + new Vector3(0f, 0.6f * bs, 0f);
        }

        // The start screen shows the whole road under its title: the blocks and who stands on them.
        if (!Started && road != null && !road.IsDestroyed) Overview(road);

        _aheadFrom = _count;
        // The one fought stands just behind the stickman: its head (and the number over it) must
        // not hide behind the stickman's body either, or its number would read as the stickman's.
        var opponent = p.currentBlock?.enemy;
        if (opponent != null && opponent.moveMode != MoveMode.Death && !opponent.IsDestroyed)
        {
            var os = opponent.Transform.LossyScale.Y;
            Add(opponent.Transform.Position + new Vector3(0f, StickmanRig.HeadTop * os, 0f));
            Add(opponent.Transform.Position + new Vector3(0f, (StickmanRig.LabelHeight + 0.3f) * os, 0f));
        }
        var next = NextRow(road, pos.Z, standing);
        if (next == null) return;
        var blocks = next.blocks;
        for (var i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b == null || b.IsDestroyed || b.seized || ReferenceEquals(b, standing) || !b.SceneObject.ActiveInHierarchy) continue;
            AddTop(b, true);
        }
    }

    /// <summary>Every block's top and the head of its enemy, two points a block so a long road fits the points kept.</summary>
    private void Overview(RoadGenerator r)
    {
        var chunks = r.blockChunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c == null || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            var blocks = c.blocks;
            for (var j = 0; j < blocks.Count; j++)
            {
                var b = blocks[j];
                if (b == null || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) continue;
                var t = b.Transform;
                Add(t.Position + new Vector3(0f, t.LossyScale.Y * 0.5f, 0f));
                var e = b.enemy;
                if (e != null && !e.IsDestroyed) Add(e.Transform.Position + new Vector3(0f, (StickmanRig.HeadTop + 0.3f) * e.Transform.LossyScale.Y, 0f));
            }
        }
    }

    /// <summary>The first chunk, in road order, not behind the stickman (at <paramref name="playerZ"/>) that still has a free block.</summary>
    internal static BlockChunk? NextRow(RoadGenerator? r, float playerZ, Block? standing)
    {
        if (r == null || r.IsDestroyed) return null;
        var chunks = r.blockChunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c == null || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            var blocks = c.blocks;
            for (var j = 0; j < blocks.Count; j++)
            {
                var b = blocks[j];
                if (b == null || b.IsDestroyed || b.seized || ReferenceEquals(b, standing) || !b.SceneObject.ActiveInHierarchy) continue;
                var t = b.Transform;
                if (t.Position.Z + t.LossyScale.Z * 0.5f < playerZ - 0.5f) continue;
                return c;
            }
        }
        return null;
    }

    /// <summary>A block's top face, and with <paramref name="withEnemy"/> the number above its enemy.</summary>
    private void AddTop(Block block, bool withEnemy)
    {
        var t = block.Transform;
        var c = t.Position;
        var half = t.LossyScale * 0.5f;
        var y = c.Y + half.Y;
        Add(new Vector3(c.X - half.X, y, c.Z - half.Z));
        Add(new Vector3(c.X + half.X, y, c.Z - half.Z));
        Add(new Vector3(c.X - half.X, y, c.Z + half.Z));
        Add(new Vector3(c.X + half.X, y, c.Z + half.Z));
        if (!withEnemy) return;
        var e = block.enemy;
        if (e == null || e.moveMode == MoveMode.Death) return;
        var label = e.powerText != null ? e.powerText.Transform.Position : e.Transform.Position + new Vector3(0f, 2.5f, 0f);
        Add(label + new Vector3(0f, 0.6f * e.Transform.LossyScale.Y, 0f));
    }

    /// <summary>This frame's top and bottom margins: on the start screen wide enough to keep the road off its title and tap line.</summary>
    private void Margins(Vector2 screen)
    {
        _top = topMargin;
        _bottom = bottomMargin;
        if (Started || screen.Y <= 0f) return;
        var measure = SceneObject.World.Host.MeasureText;
        if (startTitle is { IsDestroyed: false } && startTitle.IsActiveAndEnabled && UiTextLayout.ScreenRect(startTitle, measure, out var t))
        {
            _top = float.Max(_top, (t.Y + t.Height) / screen.Y + 0.01f);
        }
        if (startLine is { IsDestroyed: false } && startLine.IsActiveAndEnabled && UiTextLayout.ScreenRect(startLine, measure, out var l))
        {
            _bottom = float.Max(_bottom, 1f - l.Y / screen.Y + 0.01f);
        }
        // However tall the texts, half the screen is left for the road.
        var spare = _top + _bottom - 0.5f;
        if (spare > 0f)
        {
            _top -= spare * 0.5f;
            _bottom -= spare * 0.5f;
        }
    }

    /// <summary>False on the start screen, before the first tap.</summary>
    private static bool Started => GameManager.inst is { IsDestroyed: false, isPlaying: true };

    private void Add(Vector3 p)
    {
        if (_count < MaxPoints) _points[_count++] = p;
    }

    /// <summary>
    /// The nearest camera position, for the look <paramref name="look"/>, from which every point
    /// lies inside the screen less its margins, never nearer the stickman than the rig's layout.
    /// Each side of the view is a plane through the camera: a point inside all of them bounds
    /// how far forward the camera may come, for a given sideways and vertical place.
    /// </summary>
    private Vector3 Fit(Quaternion look, float tanH, float tanV)
    {
        var right = Vector3.Transform(Vector3.UnitX, look);
        var up = Vector3.Transform(new Vector3(0f, 1f, 0f), look);
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        // Half-widths of the usable view, as slopes: x / z and y / z at its edges.
        var side = tanH * (1f - 2f * sideMargin);
        var top = tanV * (1f - 2f * _top);
        var bottom = tanV * (1f - 2f * _bottom);

        float minA = float.MaxValue, minB = float.MaxValue, minC = float.MaxValue, minD = float.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var p = _points[i];
            var px = Vector3.Dot(p, right);
            var py = Vector3.Dot(p, up);
            var pz = Vector3.Dot(p, forward);
            minA = float.Min(minA, pz - px / side);
            minB = float.Min(minB, pz + px / side);
            minC = float.Min(minC, pz - py / top);
            minD = float.Min(minD, pz + py / bottom);
        }
        // Sideways: the camera's place between the left and right limits, and how near that allows.
        var cx = (minB - minA) / (2f / side);
        var czH = minA + cx / side;
        var cy = (minD - minC) / (1f / top + 1f / bottom);
        var czV = minC + cy / top;
        var playerZ = Vector3.Dot(player!.Transform.Position, forward);
        var cz = float.Min(float.Min(czH, czV), playerZ - _minDistance);
        // Whichever side did not decide the distance has room: centre the points in it.
        var xLow = side * (cz - minB) * -1f;
        var xHigh = side * (minA - cz) * -1f;
        cx = 0.5f * (float.Min(xLow, xHigh) + float.Max(xLow, xHigh));
        // Room to spare in height (the camera kept back): the points sit low, the road ahead above them.
        var yLow = top * (cz - minC);
        var yHigh = bottom * (minD - cz);
        cy = yLow + LowPlacement * (yHigh - yLow);
        return right * cx + up * cy + forward * cz;
    }

    /// <summary>
    /// From <paramref name="at"/> with <paramref name="look"/>, nothing of the row ahead (nor the
    /// head of the one fought) hides behind the stickman's body, and the boss is not under the caption.
    /// </summary>
    private bool Clear(Quaternion look, Vector3 at, float tanH, float tanV)
    {
        var head = Project(look, at, _headTop, tanH, tanV);
        var feet = Project(look, at, player!.Transform.Position, tanH, tanV);
        var halfWidth = 0.45f * player.Transform.LossyScale.X / float.Max(0.1f, head.Z * tanH);
        // In the air the stickman crosses the view for a moment: the look does not chase it.
        for (var i = _aheadFrom; i < _count && !_travelling; i++)
        {
            var q = Project(look, at, _points[i], tanH, tanV);
            // A point of the row ahead inside the stickman's silhouette is hidden.
            if (float.Abs(q.X - feet.X) < halfWidth && q.Y < head.Y + 0.02f && q.Y > feet.Y) return false;
        }
        if (_hasBoss)
        {
            // The level caption and the retry button cover the top strip: the boss is never under it.
            var band = 1f - 2f * _top;
            var label = Project(look, at, _bossLabel, tanH, tanV);
            var bossHead = Project(look, at, _bossHead, tanH, tanV);
            var bossFeet = Project(look, at, _bossFeet, tanH, tanV);
            if (UnderCaption(label, band) || UnderCaption(bossHead, band) || UnderCaption(bossFeet, band)) return false;
        }
        return true;
    }

    private static bool UnderCaption(Vector3 q, float band) => q.Y > band && q.Y < 1.15f && q.X > -1.1f && q.X < 1.1f;

    /// <summary>A point in view coordinates: x and y from -1 to 1 across the screen (y up), z its depth.</summary>
    private static Vector3 Project(Quaternion look, Vector3 at, Vector3 p, float tanH, float tanV)
    {
        var d = p - at;
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, look));
        var y = Vector3.Dot(d, Vector3.Transform(new Vector3(0f, 1f, 0f), look));
        var z = float.Max(0.01f, Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, look)));
        return new Vector3(x / (z * tanH), y / (z * tanV), z);
    }
}
