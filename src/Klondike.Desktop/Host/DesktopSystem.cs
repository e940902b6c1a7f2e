using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Pipes;
using Klondike.Engine.Hosting;
using Raylib_cs;

namespace Klondike.Desktop.Host;

/// <summary>
/// What differs from one system to another: where the data folder is, how a font is found, how a
/// link is opened, how a lock held by another game is told, and the window's own side. Program
/// picks the one it runs on; the rest of the backend is handed its parts.
/// </summary>
public abstract class DesktopSystem
{
    /// <summary>The game's folder under the system's per-user application data.</summary>
    public const string APP_FOLDER = "Klondike";

    /// <summary>The per-user folder where the game keeps its preferences, saved game and log.</summary>
    public abstract string DataFolder();

    /// <summary>The path of a regular or bold TrueType font installed here, or none when the system has no usable one; no font ships with the game.</summary>
    public abstract string? FindFont(bool bold);

    /// <summary>The system's opener for links.</summary>
    public abstract SystemUrlOpener MakeUrlOpener();

    /// <summary>True when the lock file could not be opened because another process holds its exclusive lock.</summary>
    public abstract bool HeldElsewhere(IOException failure);

    /// <summary>The window's own side, prepared before the window opens: what can be looked for meanwhile is.</summary>
    public abstract INativeWindow PrepareWindow();

    /// <summary>The command a player starts the game with, as the usage names it.</summary>
    public virtual string ProgramName => "klondike";

    /// <summary>Why no window can be opened here at all, said before the window library is asked; none when one may be.</summary>
    public virtual string? DisplayProblem() => null;

    /// <summary>The monitors, the primary one first, as the system tells them before a window is opened; none where they cannot be told then.</summary>
    public virtual IReadOnlyList<ScreenArea>? Screens() => null;

    /// <summary>What a second start does on the pipe before it asks the running game to come forward; none by default.</summary>
    public virtual Action<NamedPipeClientStream>? BeforeAskingToComeForward => null;

    /// <summary>Makes the data folder unless it is there; where the system has modes, private to the player.</summary>
    public virtual void MakeDataFolder(string folder) => Directory.CreateDirectory(folder);

    /// <summary>The lock file, held with an exclusive lock that no other account's handle can stand in the way of; throws the system's IOException while a game holds it.</summary>
    public virtual FileStream OpenLock(string path) => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    /// <summary>The door a second start knocks on, of the given name: a named pipe for the player alone unless the system has a better one.</summary>
    public virtual IGameDoor MakeDoor(string name) => new PipeDoor(name, BeforeAskingToComeForward);

    /// <summary>Before an answer to the command line is written: where it will be read.</summary>
    public virtual void BeforeAnswering()
    {
    }

    /// <summary>Holds the window's smallest size where the window library's own limit is not enough.</summary>
    public virtual void KeepSmallest(int width, int height)
    {
    }

    /// <summary>A second start asked for the game: the window comes back from the taskbar and to the front, where the window manager allows.</summary>
    public virtual void BringToFront()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }

        Raylib.SetWindowFocused();
    }
}
