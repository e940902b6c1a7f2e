using System.Globalization;
using BenchmarkDotNet.Attributes;
using Klondike.Game.Art;
using Klondike.Engine.Hosting;
using Klondike.Engine.Raster;

namespace Klondike.Bench;

/// <summary>Painting the art at a window's real size, as the first draw does: card sheet, table sheet, one background.</summary>
[MemoryDiagnoser]
public class CardArtBench
{
    private HeadlessHost host = null!;

    [Params("1280x720", "1920x1080")]
    public string Window { get; set; } = "1280x720";

    [GlobalSetup]
    public void Setup()
    {
        string[] size = Window.Split('x');
        host = HeadlessHost.Create(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Bitmap CardSheet() => CardArt.BuildCardSheet(host)[0].Texture.GetPixels();

    [Benchmark]
    public Bitmap TableSheet() => CardArt.BuildTableSheet(host)[0].Texture.GetPixels();

    [Benchmark]
    public Bitmap Background() => CardArt.BuildBackground(5).Texture.GetPixels();
}
