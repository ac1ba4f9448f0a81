namespace Quillrun;

/// <summary>Times as text in the user's layout and precision, with the current language's unit symbols.</summary>
public partial class ScreenManager
{
    private string _hourSymbol = "";
    private string _minuteSymbol = "";
    private string _secondSymbol = "";
    private string _millisecondSymbol = "";
    private TimeUnits? _timeUnits;

    /// <param name="timerFormat">0 colons, 1 unit symbols, -1 the user's setting.</param>
    /// <param name="timerPrecision">0 to 3 (whole seconds to milliseconds), -1 the user's setting.</param>
    public string TimeToString(double seconds, bool isDelta, bool canBeZero, int timerFormat, int timerPrecision)
    {
        // Without a store (a scene of texts alone) the settings of a new file apply.
        var store = this.FindServices()?.Store;
        if (timerFormat == -1) timerFormat = store?.TimerFormat ?? 0;
        if (timerPrecision == -1) timerPrecision = store?.TimerPrecision ?? 1;
        return TimeText.Format(seconds, isDelta, canBeZero, timerFormat, timerPrecision,
            new TimeSymbols(_hourSymbol, _minuteSymbol, _secondSymbol, _millisecondSymbol));
    }

    /// <summary>Seconds of a typed time, 0 for text without digits, -1 for text that cannot be read.</summary>
    /// <remarks>Text in the symbol layout of any language reads back as the time it shows.</remarks>
    public double UserTimeInputToSeconds(string raw) => TimeText.ParseUserInput(raw, Log, TimeUnits);

    // Built when first needed: it reads every language table.
    private TimeUnits TimeUnits => _timeUnits ??= new TimeUnits(this.FindServices()?.Texts?.TimeSymbolsOfEveryLanguage() ?? []);

    /// <summary>Refetches the unit symbols; the text manager calls this after every language switch.</summary>
    public void InitTimeSymbolStrings()
    {
        var texts = this.Services().Texts;
        _hourSymbol = texts.GetString("SYMBOL_HOURS");
        _minuteSymbol = texts.GetString("SYMBOL_MINUTES");
        _secondSymbol = texts.GetString("SYMBOL_SECONDS");
        _millisecondSymbol = texts.GetString("SYMBOL_MILLISECONDS");
        _timeUnits = null;
    }
}
