namespace Tapforge.Game.Toolkit;

/// <summary>When a change call runs: while editing, while playing, or both.</summary>
public enum RunTimeCriteriaEnum
{
    EditorOnly = 0,
    PlayModeOnly = 1,
    Both = 2,
}
