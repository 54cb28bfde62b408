namespace Tapforge.Game.Sound;

/// <summary>The music loops, one per mode; the prototypes share a calm one.</summary>
public enum MusicLoop
{
    None,
    Brawler,
    Runner,
    Lab,
}
