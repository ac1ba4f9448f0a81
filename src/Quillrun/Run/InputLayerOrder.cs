namespace Quillrun;

/// <summary>Where an input layer stands in the drawing order, topmost first: keys and the back key reach the layers in this order.</summary>
public enum InputLayerOrder
{
    /// <summary>The activity filter shown while the app waits on work.</summary>
    Busy = 0,
    Alerts = 1,
    Picker = 2,
    Overlay = 3,
    Screen = 4,
    Timer = 5,
}
