using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>The game's names where the platform shows or keeps them.</summary>
internal static class GameNames
{
    /// <summary>The window's title and the name on the game's message boxes.</summary>
    public const string Title = "Lane Brawler";

    /// <summary>The data folder's name: "lane-brawler" in the XDG folders, "LaneBrawler" elsewhere.</summary>
    public static readonly DataFolderName DataFolder = new("lane-brawler", "LaneBrawler");
}
