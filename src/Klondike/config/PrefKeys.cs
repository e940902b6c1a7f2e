namespace Klondike.Config;

/// <summary>The keys of the preferences store.</summary>
public static class PrefKeys
{
    public const string Cover = "Cover";
    public const string ThreeCards = "ThreeCards";
    public const string Sound = "Sound";
    public const string Background = "Background";
    public const string RestoreGame = "RestoreGame";
    public const string Time = "Time";
    public const string Runs = "Runs";
    public const string Successful = "Successful";
    public const string BestTime = "Best Time";
    public const string TotalTime = "Total Time";
    public const string AdsCounter = "AdsCounter";
    public const string UID = "UID";
}
