namespace Quillrun.Engine;

/// <summary>
/// What only a desktop has: keys heard while another window has the focus, and the window's
/// options. Kept by the host in its own settings file, apart from the app's data.
/// </summary>
public interface IDesktopOptions
{
    /// <summary>Null when keys can be heard from other windows here; else why not, for the user.</summary>
    string? GlobalKeysProblem { get; }

    bool GlobalKeys { get; set; }
    bool AlwaysOnTop { get; set; }

    /// <summary>The narrow window for a corner of the screen, instead of the usual one.</summary>
    bool Compact { get; set; }

    /// <summary>Text and rows in percent of their size in the default window, whatever the window's size.</summary>
    int TextSize { get; set; }

    /// <summary>Forgets every desktop setting (its key bindings, the window options, the window's place), as deleting all data does.</summary>
    void ResetAll();
}
