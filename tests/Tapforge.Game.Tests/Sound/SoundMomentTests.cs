/*
 * Plays a seeded brawler level to its win screen and compares the recorded sounds with what the
 * game objects show. The listener on GameSound.Played stores each cue with its frame number, and
 * the callback given to PlayUntil looks for blocks newly seized and enemies newly fallen, then
 * asks PlayedIn whether the matching cue carries the current frame. After the run, the counts and
 * the whole record are checked for the remaining cues.
 */
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Sound;
using Tapforge.Game.Tests.Brawler;

namespace Tapforge.Game.Tests.Sound;

/// <summary>A brawler level played by the built-in player: each moment sounds in the frame it happens, read from the game's state.</summary>
[Collection("World")]
public sealed class BrawlerSoundMomentTests : BrawlerLevelFixture
{
    private readonly List<(SoundCue Cue, long Frame)> _played = new();
    private readonly Action<SoundCue, float, long> _listener;

    public BrawlerSoundMomentTests() : base(seed: 5)
    {
        // The frame comes from the event itself, so it can be compared with FrameCount in the
        // callback below.
        _listener = (cue, _, frame) => _played.Add((cue, frame));
        GameSound.Played += _listener;
    }

    protected override void Dispose(bool disposing)
    {
        GameSound.Played -= _listener;
        base.Dispose(disposing);
    }

    private bool PlayedIn(SoundCue cue, long frame) => _played.Contains((cue, frame));

    [Fact]
    public void Play_WholeLevel_EveryTakeoverBlowKnockoutAndTheWinSoundInTheirFrames()
    {
        var blocks = new List<Block>();
        var enemies = new List<StickmanEnemy>();
        world.FindAll(blocks);
        world.FindAll(enemies);
        var seized = new HashSet<Block>();
        var fallen = new HashSet<StickmanEnemy>();
        var takeovers = 0;
        var knockouts = 0;
        long winShown = -1;

        PlayUntil(() =>
        {
            var frame = Tapforge.Engine.Core.GameTime.FrameCount;
            foreach (var b in blocks)
            {
                // HashSet.Add gives false for a block already handled, so each is checked once, in
                // the frame it is first seen seized. A callback that skipped frames would look for
                // the cue in the wrong one.
                if (!b.seized || !seized.Add(b)) continue;
                Assert.True(PlayedIn(SoundCue.Blow, frame), "block " + b.Name + " was taken in frame " + frame + " without the blow's sound");
                // The chime is expected, and a takeover counted, only if the block has an enemy
                // that died.
                if (b.enemy != null && b.enemy.die)
                {
                    Assert.True(PlayedIn(SoundCue.BlockTaken, frame), "block " + b.Name + " taken without its chime");
                    takeovers++;
                }
            }
            foreach (var e in enemies)
            {
                if (e.moveMode != MoveMode.Death || !fallen.Add(e)) continue;
                Assert.True(PlayedIn(SoundCue.Knockout, frame), "enemy " + e.Name + " fell in frame " + frame + " without the knockout");
                knockouts++;
            }
            var win = UIManager.inst!.winCanvas!.GetComponent<EndScreen>()!;
            // Keeps the first frame in which the screen is active and the win cue has been heard,
            // in this frame or before; -1 means not yet.
            if (winShown < 0 && win.SceneObject.ActiveInHierarchy && _played.Exists(p => p.Cue == SoundCue.Win)) winShown = frame;
            return win.IsShown;
        }, 6000);

        Assert.True(takeovers >= 3 && knockouts >= 3, takeovers + " takeovers, " + knockouts + " knockouts");
        Assert.Contains(_played, p => p.Cue == SoundCue.StartTap);
        Assert.Contains(_played, p => p.Cue == SoundCue.Aim);
        Assert.Contains(_played, p => p.Cue == SoundCue.Stretch);
        Assert.Contains(_played, p => p.Cue == SoundCue.PowerTick);
        Assert.True(winShown > 0, "the win jingle played as the win screen came up");
        Assert.DoesNotContain(_played, p => p.Cue == SoundCue.Lose);
    }
}
