using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Keeps a guide laid out while the window changes: its layers at the screen's size and the copy of
/// its target over the target, after each frame's layout.
/// </summary>
internal sealed class GuideFollower : Component
{
    internal BaseGuide? Guide { get; set; }

    protected override void LateUpdate() => Guide?.FollowScreen();
}
