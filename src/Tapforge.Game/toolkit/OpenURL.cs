using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Opens <see cref="url"/> from a button; the platform refuses anything but http(s) links.</summary>
public sealed class OpenURL : Component
{
    public string url = "";

    public void OpenUrl() => AppInfo.OpenUrl(url);
}
