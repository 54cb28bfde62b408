using Tapforge.Engine.Core;

namespace Tapforge.Game.Flow;

/// <summary>
/// Stops the game's time for as long as anyone holds it: an ad covering the game, the pause
/// screen. The first hold saves the time scale and sets it to 0; the last release brings the
/// saved scale back, so holds may end in any order (a pause that ends under an ad leaves the game
/// frozen until the ad ends too). While frozen, a scale that something else sets (a slow motion
/// ending on its own clock) is taken as the one to come back to, and time stays stopped
/// (<see cref="Keep"/>).
/// </summary>
public static class TimeFreeze
{
    private static int _holds;
    private static float _resumeScale = 1f;

    public static bool IsFrozen => _holds > 0;

    /// <summary>The time scale the last release will bring back.</summary>
    public static float ResumeScale => _holds > 0 ? _resumeScale : GameTime.TimeScale;

    /// <summary>Adds a hold; returns the time scale the last release will bring back.</summary>
    public static float Hold()
    {
        if (_holds++ == 0) _resumeScale = GameTime.TimeScale;
        else Keep();
        GameTime.TimeScale = 0f;
        return _resumeScale;
    }

    /// <summary>Takes a hold away; the last one restores the time scale. A release without a hold does nothing.</summary>
    public static void Release()
    {
        if (_holds == 0) return;
        Keep();
        if (--_holds > 0) return;
        GameTime.TimeScale = _resumeScale;
    }

    /// <summary>While frozen: a scale set by someone else since becomes the one to come back to, and time is stopped again.</summary>
    public static void Keep()
    {
        if (_holds == 0 || GameTime.TimeScale == 0f) return;
        _resumeScale = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
    }

    internal static void ResetStatics()
    {
        _holds = 0;
        _resumeScale = 1f;
    }
}
