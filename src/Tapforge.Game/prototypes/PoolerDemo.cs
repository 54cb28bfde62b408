using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Scenes;
using Tapforge.Game.Toolkit;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The pooler scene's input and HUD: a tap on the ground moves the fountain there, SPACE pauses
/// and resumes the spawner, and the HUD counts the copies each pool holds (rewritten only when a
/// number changes, so a steady fountain builds no strings).
/// </summary>
public sealed class PoolerDemo : Component
{
    /// <summary>A press that moves further than this (pixels) before it lifts is a drag, not a tap.</summary>
    public const float TapSlop = 24f;

    /// <summary>The fountain stays this close to the middle, inside the camera's view.</summary>
    public const float MaxRadius = 7f;

    public ObjectPooler? pooler;
    public CubeSpawner? spawner;
    public Transform? fountain;
    public UiText? counts;
    public Camera? view;

    private Vector2 _pressedAt;
    private int _shownCubes = -1;
    private int _shownBalls = -1;
    private string _running = "";
    private string _paused = "";

    public bool Paused => spawner != null && !spawner.Enabled;

    protected override void Update()
    {
        if (InputState.GetKeyDown(Key.Space) && spawner != null)
        {
            spawner.Enabled = !spawner.Enabled;
            GameSound.Play(SoundCue.Switch, spawner.Enabled ? 1f : 0.84f);
        }
        if (InputState.PointerDown) _pressedAt = InputState.PointerPosition;
        if (InputState.PointerUp && Vector2.Distance(_pressedAt, InputState.PointerPosition) <= TapSlop) MoveFountain(InputState.PointerPosition);
        ShowCounts();
    }

    private void MoveFountain(Vector2 screen)
    {
        if (view == null || fountain == null) return;
        var ray = view.ScreenPointToRay(screen);
        if (!PhysicsSystem.Of(SceneObject.World).CastRay(ray.Origin, ray.Direction, out var hit, 200f, 1 << GameLayers.Ground)) return;
        var at = new Vector2(hit.Point.X, hit.Point.Z);
        if (at.Length() > MaxRadius) at = Vector2.Normalize(at) * MaxRadius;
        fountain.Position = new Vector3(at.X, 0f, at.Y);
        GameSound.Play(SoundCue.Plop);
    }

    private void ShowCounts()
    {
        if (counts == null || pooler == null) return;
        var cubes = Copies("Cube");
        var balls = Copies("Ball");
        if (cubes != _shownCubes || balls != _shownBalls)
        {
            // Both texts are made when a count changes (rarely), so pausing and resuming builds no string.
            _shownCubes = cubes;
            _shownBalls = balls;
            _running = "Cube copies " + cubes.ToString(CultureInfo.InvariantCulture) + "   Ball copies " + balls.ToString(CultureInfo.InvariantCulture);
            _paused = _running + "\nPAUSED";
        }
        var text = Paused ? _paused : _running;
        if (!ReferenceEquals(counts.Text, text)) counts.Text = text;
    }

    /// <summary>Copies a pool has made so far: the children of its holder.</summary>
    private int Copies(string tag)
    {
        var pools = pooler!.pools;
        for (var i = 0; i < pools.Count; i++)
        {
            var p = pools[i];
            if (p.tag == tag && p.parent != null) return p.parent.Transform.ChildCount;
        }
        return 0;
    }
}
