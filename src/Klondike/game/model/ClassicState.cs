using System.Collections.Generic;

namespace Klondike.Game.Model;

/// <summary>What a classic game keeps beside its piles: the pass limit, the recycles made and the undo history, oldest step first.</summary>
public sealed record ClassicState(int Passes, int Recycles, IReadOnlyList<ClassicStep> History);
