namespace Quillrun;

/// <summary>The four screens of the app.</summary>
public enum Screens
{
    Settings = 0,
    Games = 1,
    Categories = 2,
    Segments = 3,
}
