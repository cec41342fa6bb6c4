using System.Numerics;
using Raylib_cs;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// Filled rounded rectangles whose corners are smooth without multisampling: each corner's arc has a fringe one screen
/// pixel wide that fades from the colour to transparent, centred on the arc, as coverage would. The straight edges lie
/// on the rect's own lines and need none while the rect is not turned. Drawn from the shapes texture like raylib's own
/// shapes, so they share its batch.
/// </summary>
internal static class RoundedRects
{
    public static void Fill(Rectangle rect, float radius, Color color, float pixelScale)
    {
        float r = Math.Clamp(radius, 0, Math.Min(rect.Width, rect.Height) / 2);
        if (r * pixelScale < 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        float right = rect.X + rect.Width, bottom = rect.Y + rect.Height;
        Raylib.DrawRectangleRec(new Rectangle(rect.X + r, rect.Y, rect.Width - 2 * r, rect.Height), color);
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y + r, r, rect.Height - 2 * r), color);
        Raylib.DrawRectangleRec(new Rectangle(right - r, rect.Y + r, r, rect.Height - 2 * r), color);

        float half = 0.5f / pixelScale;
        int segments = Outlines.SegmentsFor(r * pixelScale, 90);
        var clear = color with { A = 0 };
        var shapes = Raylib.GetShapesTextureRectangle();
        var texture = Raylib.GetShapesTexture();
        var uv = new Vector2((shapes.X + shapes.Width / 2) / texture.Width, (shapes.Y + shapes.Height / 2) / texture.Height);
        Rlgl.CheckRenderBatchLimit(4 * 2 * segments * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Corner(new Vector2(rect.X + r, rect.Y + r), 180);
        Corner(new Vector2(right - r, rect.Y + r), 270);
        Corner(new Vector2(right - r, bottom - r), 0);
        Corner(new Vector2(rect.X + r, bottom - r), 90);
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(Vector2 center, float from)
        {
            float inner = Math.Max(0, r - half), outer = r + half;
            for (int i = 0; i < segments; i++)
            {
                var a = Direction(from + 90f * i / segments);
                var b = Direction(from + 90f * (i + 1) / segments);
                // Counter-clockwise on screen (y down), as raylib's own quads go.
                Vertex(center, color);
                Vertex(center + b * inner, color);
                Vertex(center + a * inner, color);
                Vertex(center, color);

                Vertex(center + a * inner, color);
                Vertex(center + b * inner, color);
                Vertex(center + b * outer, clear);
                Vertex(center + a * outer, clear);
            }
        }
    }

    private static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static void Vertex(Vector2 at, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(at.X, at.Y);
    }
}
