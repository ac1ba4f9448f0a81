using System;
using System.Collections.Generic;

/// <summary>The root as an older build stored it, before the sharing prompt setting existed.</summary>
[Serializable]
public class UserDataWithoutSpioPrompt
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
}
