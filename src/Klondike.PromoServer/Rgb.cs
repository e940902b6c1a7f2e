namespace Klondike.PromoServer;

/// <summary>An opaque colour of the promotion art.</summary>
internal readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>The colour a fraction t of the way from this one to another.</summary>
    public Rgb Mix(Rgb other, double t)
    {
        return new Rgb(Lerp(R, other.R, t), Lerp(G, other.G, t), Lerp(B, other.B, t));
    }

    private static byte Lerp(byte a, byte b, double t)
    {
        double v = a + ((b - a) * t);
        return (byte)System.Math.Clamp((int)System.Math.Round(v), 0, 255);
    }
}
