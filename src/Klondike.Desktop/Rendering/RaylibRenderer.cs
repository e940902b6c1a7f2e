using System;
using System.Numerics;
using Klondike.Desktop.Fonts;
using Klondike.Desktop.Host;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GameColor = Klondike.Engine.Drawing.Color;

namespace Klondike.Desktop.Rendering;

/// <summary>
/// Turns a frame's draw list into raylib calls. Sprites are drawn with premultiplied alpha, shapes
/// and text with plain alpha. Where the display can show part of a frame, only the rectangle
/// that changed since the last frame is drawn and shown. While the window is being resized, the
/// frame is drawn at the settled size off screen and shown scaled into the window with its shape
/// kept.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibScreen screen;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly RoundedCorners corners = new();
    private readonly INativeWindow window;
    private readonly KeptFrame kept = new();
    /// <summary>A change over more of the window than this share is drawn whole: the rectangle saves little then.</summary>
    private const float MostOfTheWindow = 0.6f;

    /// <summary>True while the back buffer holds the frame drawn last: the next one is drawn over it.</summary>
    private bool shownValid;
    private int presentedWidth;
    private int presentedHeight;
    private RenderTexture2D letterbox;
    private BlendMode blend = BlendMode.Alpha;
    private bool firstFrameDrawn;
    private bool unshown;
    private GameColor background;

    public RaylibRenderer(RaylibScreen screen, TextureCache textures, FontCache fonts, INativeWindow window)
    {
        this.window = window;
        this.screen = screen;
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>Where the first drawn frame is announced; set once the host's log exists.</summary>
    public GameLog? Log { get; set; }

    /// <summary>True once a frame has been drawn and shown.</summary>
    public bool HasShownFrame => firstFrameDrawn;

    /// <summary>True once after a frame was drawn for a size the window no longer has, and so not shown.</summary>
    public bool TakeUnshown()
    {
        bool was = unshown;
        unshown = false;
        return was;
    }

    public void Render(DrawList frame, DrawList? previous)
    {
        if (frame.Clear != background)
        {
            background = frame.Clear;
            window.SetBackground(background.R, background.G, background.B);
        }

        textures.Sweep();
        textures.Prepare(frame);
        if (presentedWidth > 0 && (screen.LiveWidth != presentedWidth || screen.LiveHeight != presentedHeight))
        {
            // The window's buffers take its new size only at a swap: plain felt is swapped in first,
            // so the frame is drawn at the size it is shown at, never shifted in a buffer of the old one.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(frame.Clear));
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            shownValid = false;
        }

        if (screen.IsLetterboxed)
        {
            DrawLetterboxed(frame);

            // The back buffer holds the scaled picture, which the next frame does not draw over.
            shownValid = false;
            kept.Forget();
        }
        else if (!window.ShowsParts)
        {
            DrawKept(frame, previous);
        }
        else
        {
            (int X, int Y, int Width, int Height)? area = ChangedArea(frame, previous);
            Raylib.BeginDrawing();
            if (area is { } inside)
            {
                // Everything is drawn again in order, but only inside the changed rectangle.
                Raylib.BeginScissorMode(inside.X, inside.Y, inside.Width, inside.Height);
                DrawFrame(frame);
                Raylib.EndScissorMode();
                Present(inside);
            }
            else
            {
                DrawFrame(frame);
                Present(null);
            }
        }

        if (!firstFrameDrawn)
        {
            firstFrameDrawn = true;
            Log?.Line("First frame drawn");
        }
    }

    public void Dispose()
    {
        kept.Dispose();
        if (letterbox.Id != 0)
        {
            Raylib.UnloadRenderTexture(letterbox);
            letterbox = default;
        }
    }

    private void DrawLetterboxed(DrawList frame)
    {
        if (letterbox.Id == 0 || letterbox.Texture.Width != frame.Width || letterbox.Texture.Height != frame.Height)
        {
            Dispose();
            letterbox = Raylib.LoadRenderTexture(frame.Width, frame.Height);
            Raylib.SetTextureFilter(letterbox.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(letterbox);
        DrawFrame(frame);
        Raylib.EndTextureMode();

        (Vector2 offset, float scale) = screen.FrameInWindow();
        Raylib.BeginDrawing();

        // The bands beside the frame are felt, as the table is.
        Raylib.ClearBackground(ToRaylib(frame.Clear));

        // Render textures are stored upside down.
        var source = new Rectangle(0, 0, frame.Width, -frame.Height);
        var target = new Rectangle(offset.X, offset.Y, frame.Width * scale, frame.Height * scale);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(letterbox.Texture, source, target, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Present(null);
    }

    /// <summary>Without partial showing: the changed rectangle is drawn into the kept frame, which is then shown whole.</summary>
    private void DrawKept(DrawList frame, DrawList? previous)
    {
        (int X, int Y, int Width, int Height)? area = null;
        if (previous != null && kept.Holds(frame.Width, frame.Height))
        {
            area = FrameDamage.Between(previous, frame);
            if (area is { } changed && changed.Width * changed.Height > frame.Width * frame.Height * MostOfTheWindow)
            {
                area = null;
            }
        }

        if (!kept.Begin(frame.Width, frame.Height))
        {
            // No texture to keep it in: the frame is drawn and swapped in whole.
            Raylib.BeginDrawing();
            DrawFrame(frame);
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            return;
        }

        if (area is { } inside)
        {
            Raylib.BeginScissorMode(inside.X, inside.Y, inside.Width, inside.Height);
            DrawFrame(frame);
            Raylib.EndScissorMode();
        }
        else
        {
            DrawFrame(frame);
        }

        kept.Show();
    }

    /// <summary>
    /// Shows the frame, or the part of it drawn anew. Not raylib's EndDrawing, which also waits out
    /// its frame rate and takes the window's events: the frame pacer does both, waiting for input
    /// while nothing moves. Right after the window's size changed the frame is swapped in whole,
    /// as the buffers are made anew; the next frame is then drawn whole and shown by copying.
    /// </summary>
    private void Present((int X, int Y, int Width, int Height)? area)
    {
        Rlgl.DrawRenderBatchActive();
        int width = screen.LiveWidth;
        int height = screen.LiveHeight;

        // The window was resized (maximised, restored) after raylib last looked: this frame fits
        // a size the window has left, and shown it would sit shifted with stale pixels beside it.
        if (window.Size() is { } now && now != (width, height))
        {
            unshown = true;
            shownValid = false;
            return;
        }

        bool steady = window.ShowsParts && width == presentedWidth && height == presentedHeight && window.ShowsAtSize(width, height);
        presentedWidth = width;
        presentedHeight = height;
        if (!steady)
        {
            Raylib.SwapScreenBuffer();
            shownValid = false;
            return;
        }

        (int x, int y, int w, int h) = area ?? (0, 0, width, height);
        window.ShowPart(x, y, w, h, height);
        shownValid = true;
    }

    /// <summary>
    /// The part of the window this frame must draw: the rectangle where it differs from the frame
    /// the back buffer holds, or none for the whole window (the first frame, a new size, a
    /// repaint, or a change over most of it).
    /// </summary>
    private (int X, int Y, int Width, int Height)? ChangedArea(DrawList frame, DrawList? previous)
    {
        if (previous == null || !shownValid || screen.LiveWidth != presentedWidth || screen.LiveHeight != presentedHeight)
        {
            return null;
        }

        (int X, int Y, int Width, int Height)? area = FrameDamage.Between(previous, frame);
        return area is { } changed && changed.Width * changed.Height <= frame.Width * frame.Height * MostOfTheWindow ? area : null;
    }

    private void DrawFrame(DrawList frame)
    {
        Raylib.ClearBackground(ToRaylib(frame.Clear));
        blend = BlendMode.Alpha;
        Raylib.BeginBlendMode(blend);
        foreach (DrawCommand command in frame.Commands)
        {
            switch (command.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(command);
                    break;
                case DrawKind.Rect:
                    DrawRect(command);
                    break;
                case DrawKind.Text:
                    DrawText(command);
                    break;
            }
        }

        Raylib.EndBlendMode();
    }

    private void DrawSprite(in DrawCommand command)
    {
        if (command.Texture == null || command.Tint.A == 0 || command.Size.X <= 0f || command.Size.Y <= 0f)
        {
            return;
        }

        Texture2D? uploaded = textures.Get(command.Texture);
        if (uploaded == null)
        {
            return;
        }

        UseBlend(BlendMode.AlphaPremultiply);
        Texture2D texture = uploaded.Value;
        Color tint = Premultiplied(command.Tint);
        RectF rect = command.Source;
        if (command.Border > 0f && command.BorderOnScreen > 0f)
        {
            DrawSliced(texture, command, tint);
            return;
        }

        var source = new Rectangle(rect.X, rect.Y, command.FlipX ? -rect.Width : rect.Width, command.FlipY ? -rect.Height : rect.Height);
        Vector2 size = command.Size;
        if (command.Rotation == 0f)
        {
            // Art is painted at the size it is shown; drawn on whole pixels at that size it stays sharp.
            if (MathF.Abs(size.X - rect.Width) < 1f && MathF.Abs(size.Y - rect.Height) < 1f)
            {
                size = new Vector2(rect.Width, rect.Height);
            }

            var target = new Rectangle(MathF.Round(command.Center.X - size.X * 0.5f), MathF.Round(command.Center.Y - size.Y * 0.5f), size.X, size.Y);
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);
            return;
        }

        if (command.Margin > 0f)
        {
            // The transparent margin goes along: the card's edge then lies inside the quad, where filtering smooths it.
            float m = command.Margin;
            size *= new Vector2((rect.Width + 2f * m) / rect.Width, (rect.Height + 2f * m) / rect.Height);
            source = new Rectangle(rect.X - m, rect.Y - m, rect.Width + 2f * m, rect.Height + 2f * m);
            if (command.FlipX)
            {
                source.Width = -source.Width;
            }

            if (command.FlipY)
            {
                source.Height = -source.Height;
            }
        }

        var turned = new Rectangle(command.Center.X, command.Center.Y, size.X, size.Y);
        Raylib.DrawTexturePro(texture, source, turned, size * 0.5f, command.Rotation, tint);
    }

    /// <summary>
    /// A nine-slice whose border keeps its size on screen: raylib's nine-patch draws the border at
    /// its source size, so the patch is drawn in a frame scaled by the border's on-screen ratio.
    /// </summary>
    private static void DrawSliced(Texture2D texture, in DrawCommand command, Color tint)
    {
        RectF rect = command.Source;
        int border = (int)MathF.Round(command.Border);
        var patch = new NPatchInfo
        {
            Source = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height),
            Left = border,
            Top = border,
            Right = border,
            Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        float ratio = command.BorderOnScreen / border;
        Vector2 size = command.Size / ratio;
        Rlgl.PushMatrix();
        Rlgl.Translatef(command.Center.X, command.Center.Y, 0f);
        Rlgl.Rotatef(command.Rotation, 0f, 0f, 1f);
        Rlgl.Scalef(ratio, ratio, 1f);
        Raylib.DrawTextureNPatch(texture, patch, new Rectangle(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y), Vector2.Zero, 0f, tint);
        Rlgl.PopMatrix();
    }

    private void DrawRect(in DrawCommand command)
    {
        if (command.Tint.A == 0)
        {
            return;
        }

        var size = new Vector2(MathF.Abs(command.Size.X), MathF.Abs(command.Size.Y));
        int radius = (int)MathF.Round(MathF.Min(command.CornerRadius, MathF.Min(size.X, size.Y) * 0.5f));
        if (radius >= 1)
        {
            DrawRounded(command, size, radius);
            return;
        }

        UseBlend(BlendMode.Alpha);
        Color color = ToRaylib(command.Tint);
        if (command.Rotation == 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(command.Center - size * 0.5f, size), color);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(command.Center.X, command.Center.Y, 0f);
        Rlgl.Rotatef(command.Rotation, 0f, 0f, 1f);
        Raylib.DrawRectangleRec(new Rectangle(-size * 0.5f, size), color);
        Rlgl.PopMatrix();
    }

    /// <summary>A rounded rectangle as a nine-slice of a painted rounded square: its corners are antialiased without multisampling.</summary>
    private void DrawRounded(in DrawCommand command, Vector2 size, int radius)
    {
        Texture2D? uploaded = textures.Get(corners.For(radius));
        if (uploaded == null)
        {
            return;
        }

        Vector2 center = command.Center;
        if (command.Rotation == 0f)
        {
            // Straight edges on whole pixels stay as crisp as a plain rectangle's.
            var min = new Vector2(MathF.Round(center.X - size.X * 0.5f), MathF.Round(center.Y - size.Y * 0.5f));
            var max = new Vector2(MathF.Round(center.X + size.X * 0.5f), MathF.Round(center.Y + size.Y * 0.5f));
            center = (min + max) * 0.5f;
            size = max - min;
        }

        int side = RoundedCorners.Side(radius);
        var patch = new DrawCommand
        {
            Center = center,
            Size = size,
            Rotation = command.Rotation,
            Source = new RectF(0, 0, side, side),
            Border = radius,
            BorderOnScreen = radius,
        };
        UseBlend(BlendMode.AlphaPremultiply);
        DrawSliced(uploaded.Value, patch, Premultiplied(command.Tint));
    }

    /// <summary>One line of text in its box, as the engine laid it out; it is never wrapped here.</summary>
    private void DrawText(in DrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text) || command.Tint.A == 0 || command.FontSize <= 0f)
        {
            return;
        }

        UseBlend(BlendMode.Alpha);
        Font font = fonts.ForText(command.Text, command.FontSize, TextLayout.BOLD);
        float size = command.FontSize;
        float spacing = FontCache.Spacing(font, size);
        Vector2 measured = Raylib.MeasureTextEx(font, command.Text, size, spacing);
        float left = command.Align switch
        {
            TextAlign.Left => -command.Size.X * 0.5f,
            TextAlign.Right => command.Size.X * 0.5f - measured.X,
            _ => -measured.X * 0.5f,
        };
        var offset = new Vector2(left, -measured.Y * 0.5f);
        Color color = ToRaylib(command.Tint);
        if (command.Rotation == 0f)
        {
            Vector2 at = command.Center + offset;
            Raylib.DrawTextEx(font, command.Text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, spacing, color);
            return;
        }

        Raylib.DrawTextPro(font, command.Text, command.Center, -offset, command.Rotation, size, spacing, color);
    }

    private void UseBlend(BlendMode mode)
    {
        if (blend != mode)
        {
            blend = mode;
            Raylib.BeginBlendMode(mode);
        }
    }

    private static Color ToRaylib(GameColor color) => new(color.R, color.G, color.B, color.A);

    private static Color Premultiplied(GameColor color)
    {
        int a = color.A;
        return new Color((byte)((color.R * a + 127) / 255), (byte)((color.G * a + 127) / 255), (byte)((color.B * a + 127) / 255), (byte)a);
    }
}
