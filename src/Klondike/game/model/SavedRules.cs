using System.Collections.Generic;

namespace Klondike.Game.Model;

/// <summary>A rule set's part of a saved game: its name, its pass limit, the recycles made and the undo list, oldest step first.</summary>
public sealed record SavedRules(string Name, int Passes, int Recycles, IReadOnlyList<TableStep> History);
