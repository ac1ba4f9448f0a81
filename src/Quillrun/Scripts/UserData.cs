namespace Quillrun;

// The persisted records. Member order is the order in the user data file; a new record carries the
// values below.

/// <summary>The root of the user data tree: games, the user's own icons and the settings.</summary>
public class UserData
{
    public List<UserDataGame> games = new();
    public List<UserDataIcon> icons = new();
    public string language = "";
    public string version = "";
    public bool hasSeenScreenlockWarning;
    public bool disableScreenlock = true;
    public int lastGameIndex = -1;
    public int lastCatIndex = -1;
    public int timerPrecision = 1;
    public int timerFormat;
    public int widthOverride;
    public int heightOverride;
    public int spioPrompt = 1;
}

public class UserDataGame
{
    public string name = "";
    public string icon = UserDataController.DefaultIconName;
    public string srdcGameID = "";
    public List<UserDataCategory> categories = new();
}

public class UserDataCategory
{
    public string name = "";
    public string icon = UserDataController.DefaultIconName;
    public int runCount;
    public double startOffset;
    public string srdcCatId = "";
    public string srdcLevelId = "";

    /// <summary>Sub-category variable id to chosen value id; null and empty mean the same.</summary>
    public Dictionary<string, string>? srdcSubCatIds;

    public List<UserDataSegment> segments = new();
}

public class UserDataSegment
{
    public string name = "";
    public string icon = UserDataController.DefaultIconName;
    public double pbSplitTime;
    public double pbSegTime;
    public double goldSegTime;
}

/// <summary>A user icon: a GUID name and a base64 PNG picture, both set by whoever makes it.</summary>
public class UserDataIcon
{
    public string name = "";
    public string graphic = "";
}
