using System;
using System.Collections.Generic;

/// <summary>The root as a build with a member this app does not know might store it; the extra member comes first.</summary>
[Serializable]
public class UserDataWithExtraMember
{
    public List<string> notes = new();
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
