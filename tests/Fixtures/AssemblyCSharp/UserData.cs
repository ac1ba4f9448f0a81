/*
 * Models the save tree as plain records that the tests build: the root lists games, a game lists
 * categories and a category lists segments, while icons sit in one flat list at the root.
 * Serialization goes by the fields as they are declared, so renaming, retyping or moving one
 * changes what is stored.
 */
using System;
using System.Collections.Generic;

// The phone build's records: no namespace, fields in their stored order.

[Serializable]
public class UserData
{
    public List<UserDataGame> games = new();
    public List<UserDataIcon> icons = new();
    public string language = "";
    public string version = "";
    public bool hasSeenScreenlockWarning;
    public bool disableScreenlock = true;
    /// <summary>
    /// Minus one is no valid list index, so a new tree selects no game and no category.
    /// </summary>
    public int lastGameIndex = -1;
    public int lastCatIndex = -1;
    public int timerPrecision = 1;
    public int timerFormat;
    public int widthOverride;
    public int heightOverride;
    public int spioPrompt = 1;
}

[Serializable]
public class UserDataGame
{
    public string name = "";
    public string icon = "0";
    public string srdcGameID = "";
    public List<UserDataCategory> categories = new();
}

[Serializable]
public class UserDataCategory
{
    public string name = "";
    public string icon = "0";
    public int runCount;
    public double startOffset;
    public string srdcCatId = "";
    public string srdcLevelId = "";
    /// <summary>
    /// Starts as null, unlike the lists beside it, so a reader has to check it first.
    /// </summary>
    public Dictionary<string, string>? srdcSubCatIds;
    public List<UserDataSegment> segments = new();
}

[Serializable]
public class UserDataSegment
{
    public string name = "";
    public string icon = "0";
    public double pbSplitTime;
    public double pbSegTime;
    public double goldSegTime;
}

[Serializable]
public class UserDataIcon
{
    public string name = "";
    public string graphic = "";
}
