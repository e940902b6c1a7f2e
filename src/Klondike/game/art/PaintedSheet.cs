using System.Threading.Tasks;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>A card sheet being painted ahead of the game: its card size, its letters and the painting.</summary>
public sealed record PaintedSheet(int Width, int Height, IFontRasterizer? Fonts, Task<Bitmap> Sheet);
