/*
 * Holds plain data carriers whose public field names double as the keys of the data they mirror,
 * so renaming a field changes what it is matched with. Fields declared nullable start as null and
 * need a check before use, while the others start with a usable default. Some types render
 * themselves through SdkJson in ToString.
 */
namespace Qv;

// Records of the core module's platform services; this game neither asks for nor reads them.

public sealed class GameConfig
{
    public string? lunet_ad_flag;
    public string? config;
    public string? cash;
    public string? late_config;
    public string? level_config;
}

public sealed class PushListItem
{
    public string? gameIntroduce, pushAppID, extraData, openPath, icon, gameStar, plist, gameName, param, pushImage, extra, id, open, placement;
}

/// <summary>
/// A list that was never filled is null, not empty, so test for null before counting or looping.
/// </summary>
public sealed class PushConfig
{
    public GameConfig? gameConfig;
    public List<PushListItem>? splashList, moregameList, plaquetimesList, fungameList, moregroupList, hotgameList;
    public string? projectStatus, plaqueRate;
    public List<PushListItem>? bannerList, plaqueList, iconList, topList, grouppageList, bottomList, videoList;
    public string? projectVer;
}

public sealed class PrivacyConfig
{
    public string company = "";
    public string title = "隐私政策";
    public string headerBgColor = "#1E90FF";
    public bool isShowHeader = true;
}

public sealed class PermissionItem
{
    public string permission = "";
    /// <summary>
    /// Starts at -1, as Permission.status does, so a value that was never set differs from 0.
    /// </summary>
    public int grantResult = -1;
}

public sealed class Permission
{
    public int requestCode;
    public int status = -1;
    public List<PermissionItem>? list;
}

public sealed class Location
{
    public string city = "", country_code = "", country_name = "", latitude = "", longitude = "", province = "";
}

public sealed class LocationInfo
{
    public string ip = "";
    /// <summary>
    /// May be null even when ip is set; the strings inside a Location, by contrast, start non-null.
    /// </summary>
    public Location? location;
}

public sealed class GameSystemShareInfo
{
    public string sharePos = "", shareLoginId = "", imageUrl = "", title = "", imageUrlId = "", shareGiftInfo = "";
    public override string ToString() => SdkJson.Write(this);
}

public sealed class GameClubStyle
{
    public int left, top, width, height;
    public string? backgroundColor, borderColor;
    public int borderWidth, borderRadius;
    public string? color;
    /// <summary>
    /// Alignment, font size and line height start with usable values; position, size and border
    /// numbers start at 0 and are left to the creator.
    /// </summary>
    public string textAlign = "center";
    public int fontSize = 16;
    public int lineHeight = 40;
    public override string ToString() => SdkJson.Write(this);
}

public class GameClubBase
{
    /// <summary>
    /// Created per object, so styling one element does not affect another.
    /// </summary>
    public GameClubStyle style = new();
    /// <summary>
    /// Inside this class, this has the static type GameClubBase even for a GameClubText. Naming
    /// object as the type argument keeps the call from being bound to the base type, which lacks
    /// the fields of the derived classes.
    /// </summary>
    public override string ToString() => SdkJson.Write<object>(this);
}

public sealed class GameClubText : GameClubBase
{
    public string type = "text";
    public string? text;
}

public sealed class GameClubImage : GameClubBase
{
    public string type = "image";
    public string image = "images/green.png";
    public string icon = "green";
}
