namespace Klondike.Screens;

/// <summary>
/// One option of a panel's marked choice: its button's name and caption, the tag its press sends,
/// the stored value it stands for, and where its row lies in the panel's box.
/// </summary>
internal readonly record struct MarkedChoice(string Name, string Caption, int Tag, int Value, float X, float Top, float Width);
