namespace Klondike.Config;

/// <summary>The keys of the preferences store.</summary>
public static class PrefKeys
{
    public const string COVER = "Cover";
    public const string THREE_CARDS = "ThreeCards";
    public const string SOUND = "Sound";
    public const string BACKGROUND = "Background";
    public const string RESTORE_GAME = "RestoreGame";
    public const string TIME = "Time";
    public const string RUNS = "Runs";
    public const string SUCCESSFUL = "Successful";
    public const string BEST_TIME = "Best Time";
    public const string TOTAL_TIME = "Total Time";
    public const string RULES = "Rules";
    public const string PASSES = "Passes";
    public const string ADS_COUNTER = "AdsCounter";
    public const string UID = "UID";
}
