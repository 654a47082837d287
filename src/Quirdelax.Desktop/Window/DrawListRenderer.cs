using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;
using Raylib_cs;
using Color = Quirdelax.Toolkit.Graphics.Color;
using RColor = Raylib_cs.Color;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Draws a frame's draw list with Raylib, in window pixels. Raylib batches everything drawn from one
/// texture into one draw call; shapes are drawn from the white corner of the font atlas last used, so a
/// button and its label share a call. Calls still break at pictures, lines, font changes and clips.
/// </summary>
public sealed class DrawListRenderer(FontCache fonts, TextureCache textures)
{
    private const int QuadsMode = 0x0007; // RL_QUADS

    private readonly ClipStack clips = new();
    private readonly List<Vector2> outline = [];
    private Texture2D defaultShapes;
    private Rectangle defaultShapesRect;
    private bool haveDefaults;
    private uint shapesTexture;
    private uint currentTexture;
    private float scale;
    private Vector2 offset;

    /// <summary>How many times the last frame switched texture or clip: about the number of draw calls.</summary>
    public int LastFrameBatches { get; private set; }

    public int LastFrameCommands { get; private set; }

    /// <summary>Whether the last frame had pictures whose bytes were not there yet.</summary>
    public bool MissedPictures { get; private set; }

    /// <summary>Draws <paramref name="list"/> laid out in <paramref name="root"/>'s reference units; between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, UiRoot root)
    {
        if (!haveDefaults)
        {
            defaultShapes = Raylib.GetShapesTexture();
            defaultShapesRect = Raylib.GetShapesTextureRectangle();
            haveDefaults = true;
        }
        scale = root.ScreenScale;
        offset = root.ScreenOffset;
        shapesTexture = defaultShapes.Id;
        currentTexture = uint.MaxValue;
        LastFrameBatches = 0;
        MissedPictures = false;
        var window = new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var area = PixelRect.Round(ToPixels(new Rect(0, 0, root.ReferenceSize.X, root.ReferenceSize.Y))).Intersect(window);
        clips.Reset(area);
        Scissor(area);
        var commands = list.Commands;
        LastFrameCommands = commands.Count;
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (clips.Current.IsEmpty && command is not (PushClip or PopClip)) continue; // cut away entirely
            switch (command)
            {
                case FillRect fill: Fill(fill); break;
                case StrokeRect stroke: Stroke(stroke); break;
                case Line line: DrawLine(line); break;
                case Picture picture: DrawPicture(picture); break;
                case TextRun text: DrawText(text); break;
                case PushClip push: Scissor(clips.Push(PixelRect.Round(ToPixels(push.Rect)))); break;
                case PopClip: Scissor(clips.Pop()); break;
            }
        }
        Raylib.EndScissorMode();
        Raylib.SetShapesTexture(defaultShapes, defaultShapesRect);
    }

    private Rect ToPixels(Rect rect) => new(rect.X * scale + offset.X, rect.Y * scale + offset.Y, rect.Width * scale, rect.Height * scale);

    private Vector2 ToPixels(Vector2 point) => point * scale + offset;

    private static RColor Convert(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle Rec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private void Fill(FillRect fill)
    {
        var r = ToPixels(fill.Rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        UseShapes();
        var radius = RoundedRect.ClampRadius(r.Width, r.Height, fill.Radius * scale);
        if (radius < 0.5f) Raylib.DrawRectangleRec(Rec(r), Convert(fill.Color));
        else Raylib.DrawRectangleRounded(Rec(r), RoundedRect.Roundness(r.Width, r.Height, radius), 0, Convert(fill.Color));
    }

    /// <summary>Outlines lie inside the rectangle, so a box keeps its size whether outlined or not.</summary>
    private void Stroke(StrokeRect stroke)
    {
        var r = ToPixels(stroke.Rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        UseShapes();
        var thickness = Math.Max(1, stroke.Thickness * scale);
        var radius = RoundedRect.ClampRadius(r.Width, r.Height, stroke.Radius * scale);
        var colour = Convert(stroke.Color);
        if (thickness * 2 >= Math.Min(r.Width, r.Height))
        {
            Fill(new FillRect(stroke.Rect, stroke.Color, stroke.Radius));
            return;
        }
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleLinesEx(Rec(r), thickness, colour);
            return;
        }
        // Raylib draws a rounded outline outside the rectangle it is given: give it the inner edge.
        var inner = new Rect(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        var innerRadius = Math.Max(0, radius - thickness);
        Raylib.DrawRectangleRoundedLinesEx(Rec(inner), RoundedRect.Roundness(inner.Width, inner.Height, innerRadius), 0, thickness, colour);
    }

    private void DrawLine(Line line)
    {
        Use(0); // lines are triangles of their own: a separate call whatever the texture
        Raylib.DrawLineEx(ToPixels(line.From), ToPixels(line.To), Math.Max(1, line.Thickness * scale), Convert(line.Color));
    }

    private void DrawPicture(Picture picture)
    {
        if (!textures.TryGet(picture.Key, out var texture))
        {
            MissedPictures = true;
            return;
        }
        var r = ToPixels(picture.Rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        Use(texture.Id);
        var tint = Convert(picture.Tint);
        var radius = RoundedRect.ClampRadius(r.Width, r.Height, picture.Radius * scale);
        if (radius < 0.5f)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), Rec(r), Vector2.Zero, 0, tint);
            return;
        }
        // Round corners: a fan over the outline, each corner mapped into the texture. Every triangle goes
        // in as a quad with its last corner twice: Raylib batches quads, and a switch to triangles would
        // drop the texture it was given.
        RoundedRect.Outline(r, radius, outline);
        Rlgl.CheckRenderBatchLimit(outline.Count * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var centre = r.Center;
        for (var i = 0; i < outline.Count; i++)
        {
            // Counter-clockwise on screen, or Raylib's back-face culling drops it.
            Vertex(centre, r);
            Vertex(outline[(i + 1) % outline.Count], r);
            Vertex(outline[i], r);
            Vertex(outline[i], r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect r)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(TextRun run)
    {
        if (run.Text.Length == 0 || run.Color.A == 0) return;
        var pixels = FontCache.PixelSize(run.Size * scale);
        var atlas = fonts.Get(pixels, run.Bold);
        if (atlas.WhitePixel is { } white && shapesTexture != atlas.Font.Texture.Id)
        {
            Raylib.SetShapesTexture(atlas.Font.Texture, white); // later shapes ride along with this text
            shapesTexture = atlas.Font.Texture.Id;
        }
        Use(atlas.Font.Texture.Id);
        var at = ToPixels(run.Position);
        var whole = new Vector2(MathF.Round(at.X), MathF.Round(at.Y)); // glyphs on the pixel grid stay sharp
        Raylib.DrawTextEx(atlas.Font, run.Text, whole, pixels, atlas.Spacing(pixels), Convert(run.Color));
    }

    private void UseShapes() => Use(shapesTexture);

    private void Use(uint texture)
    {
        if (texture == currentTexture) return;
        currentTexture = texture;
        LastFrameBatches++;
    }

    private void Scissor(PixelRect clip)
    {
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
        currentTexture = uint.MaxValue; // the scissor change ends Raylib's batch
    }
}
