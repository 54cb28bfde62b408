namespace Tapforge.Engine.Content;

/// <summary>
/// The hook a mode implements to take new content without a restart: a component of its level
/// that rebuilds what came from content files in place (the track's chunks, the road's blocks),
/// keeping the window, the camera and the stored progress. <see cref="LiveContent"/> calls every
/// active one on the frame after a changed file was read and found good; the asset-bundle system
/// already builds templates from the new set by then. When no component of the scene implements
/// it, the scene is loaded again instead.
/// </summary>
public interface IContentRebuilder
{
    void RebuildFromContent(ContentSet content);
}
