using System.Numerics;

namespace Pelloran.Engine;

/// <summary>Draws a posed skeleton's region attachments in slot order through a projection to screen pixels.</summary>
internal static class SkeletonRendering
{
    public static void Draw<TProject>(IRenderer renderer, Skeleton skeleton, ref TProject project, Color tint, float grey)
        where TProject : struct, ISkeletonProjection
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var att = slot.Attachment;
            if (att == null || !att.Region.Texture.IsAlive()) continue;
            var color = tint.Multiply(slot.Color).Multiply(att.Color);
            if (color.A == 0) continue;
            att.LocalCorners(corners);
            var bone = slot.Bone;
            bool visible = true;
            for (int c = 0; c < 4; c++)
                if (!project.ToScreen(bone.LocalToWorld(corners[c]), out corners[c])) visible = false;
            if (!visible) continue;
            renderer.DrawQuad(att.Region.Texture, att.Region.Rect, new Quad(corners[0], corners[1], corners[2], corners[3]), color, grey);
        }
    }
}

/// <summary>Maps a skeleton-space point (pixels, y up) to a screen pixel; false when it cannot be seen.</summary>
internal interface ISkeletonProjection
{
    bool ToScreen(Vector2 skeletonPoint, out Vector2 screen);
}
