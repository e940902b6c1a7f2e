using Klondike.Config;
using Klondike.Game.Model.Solving;
using Klondike.Engine.Scenes;

namespace Klondike.Game;

/// <summary>
/// The solver of one game, made by its install and kept through every reload of the table: its
/// worker thread, which starts with the first question and ends with the game, and the limits the
/// game's options give it. Where the options ask for it, each frame ends once the questions asked so
/// far are answered, as the headless tests want.
/// </summary>
public sealed class SolverService : Component
{
    private SolverWorker? worker;

    /// <summary>How far each of the table's questions may search.</summary>
    public SolverLimits Limits { get; internal set; } = new();

    /// <summary>The worker the table's questions go to.</summary>
    public SolverWorker Worker => worker ??= new SolverWorker(Limits.TableBits);

    protected override void Awake() => Host.Scene.KeepOnLoad(GameObject);

    protected override void Update()
    {
        if (Limits.AnswersLandEachFrame)
        {
            worker?.Settle();
        }
    }

    protected override void OnDestroy()
    {
        worker?.Dispose();
        worker = null;
    }
}
