using System;
using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop.Rendering;

/// <summary>
/// Where the display cannot show part of a frame (Windows, or GL without copy-sub-buffer), the
/// frame is kept in a texture of its size: a change is drawn into it inside its rectangle only,
/// and the whole texture is then put in the window with one quad and swapped in. A still table
/// whose clock ticks thus redraws the clock, not the table, once a second.
/// </summary>
public sealed class KeptFrame : IDisposable
{
    private RenderTexture2D texture;
    private bool holdsFrame;

    /// <summary>True while the texture holds the last frame drawn at this size: the next one may be drawn over it.</summary>
    public bool Holds(int width, int height) => holdsFrame && texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height;

    /// <summary>The next frame is drawn elsewhere, or the texture's picture was lost.</summary>
    public void Forget() => holdsFrame = false;

    /// <summary>Draws into the texture from here on; false when the system gives no texture to draw into.</summary>
    public bool Begin(int width, int height)
    {
        if (texture.Id == 0 || texture.Texture.Width != width || texture.Texture.Height != height)
        {
            Dispose();
            texture = Raylib.LoadRenderTexture(width, height);
            if (texture.Id == 0 || !Raylib.IsRenderTextureValid(texture))
            {
                Dispose();
                return false;
            }
        }

        holdsFrame = false;
        Raylib.BeginTextureMode(texture);
        return true;
    }

    /// <summary>Ends the drawing, puts the whole frame in the window and swaps it in.</summary>
    public void Show()
    {
        Raylib.EndTextureMode();
        holdsFrame = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);

        // Render textures are stored upside down; their alpha is what blending left, so the colour is laid over black as it is.
        int width = texture.Texture.Width;
        int height = texture.Texture.Height;
        var source = new Rectangle(0, 0, width, -height);
        var target = new Rectangle(0, 0, width, height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture.Texture, source, target, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(texture);
            texture = default;
        }

        holdsFrame = false;
    }
}
