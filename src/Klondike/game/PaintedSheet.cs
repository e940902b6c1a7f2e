using System.Threading.Tasks;
using Klondike.Platform;

namespace Klondike.Game;

/// <summary>A card sheet being painted ahead of the game: its card size, its letters and the painting.</summary>
internal sealed record PaintedSheet(int Width, int Height, IFontRasterizer? Fonts, Task<Bitmap> Sheet);
