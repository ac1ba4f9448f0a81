namespace Quillrun;

/// <summary>Times as text in the user's layout and precision, with the current language's unit symbols.</summary>
public partial class ScreenManager
{
    private string _hourSymbol = "";
    private string _minuteSymbol = "";
    private string _secondSymbol = "";
    private string _millisecondSymbol = "";

    /// <summary>The user's layout and precision, read when a caller passes -1; tests may put their own in.</summary>
    internal static Func<(int Format, int Precision)> UserTimerSettings { get; set; } = () =>
        UserDataController.Instance is { } store ? (store.TimerFormat, store.TimerPrecision) : (0, 1);

    /// <param name="timerFormat">0 colons, 1 unit symbols, -1 the user's setting.</param>
    /// <param name="timerPrecision">0 to 3 (whole seconds to milliseconds), -1 the user's setting.</param>
    public string TimeToString(double seconds, bool isDelta, bool canBeZero, int timerFormat, int timerPrecision)
    {
        if (timerFormat == -1) timerFormat = UserTimerSettings().Format;
        if (timerPrecision == -1) timerPrecision = UserTimerSettings().Precision;
        return TimeText.Format(seconds, isDelta, canBeZero, timerFormat, timerPrecision,
            new TimeSymbols(_hourSymbol, _minuteSymbol, _secondSymbol, _millisecondSymbol));
    }

    /// <summary>Seconds of a typed time, 0 for text without digits, -1 for text that cannot be read.</summary>
    public double UserTimeInputToSeconds(string raw) => TimeText.ParseUserInput(raw, Log);

    /// <summary>Refetches the unit symbols; the text manager calls this after every language switch.</summary>
    public void InitTimeSymbolStrings()
    {
        var texts = TextManager.Instance!;
        _hourSymbol = texts.GetString("SYMBOL_HOURS");
        _minuteSymbol = texts.GetString("SYMBOL_MINUTES");
        _secondSymbol = texts.GetString("SYMBOL_SECONDS");
        _millisecondSymbol = texts.GetString("SYMBOL_MILLISECONDS");
    }
}
