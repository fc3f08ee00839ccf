using System.Text.Json;
using Engine;

namespace Jx;

/// <summary>The IP-location query of a web map service; the last parsed reply is kept in <see cref="info"/>.</summary>
public static class Location
{
    public sealed class LocationPoint
    {
        public string x = "";
        public string y = "";
    }

    public sealed class LocationAddressDetail
    {
        public string city = "";
        public int city_code;
        public string district = "";
        public string province = "";
        public string street = "";
        public string street_number = "";
    }

    public sealed class LocationContent
    {
        public string address = "";
        public LocationAddressDetail address_detail = new();
        public LocationPoint point = new();
    }

    public sealed class LocationInfo
    {
        public string address = "";
        public LocationContent content = new();
        public int status;
    }

    // Each world keeps its own, as each run of the program would.
    private sealed class LocationStatics
    {
        private static readonly WorldLocal<LocationStatics> s_World = new(static () => new LocationStatics());
        public static LocationStatics Current => s_World.Value;
        public string ServiceHost = "https://api.map.oxygenplanets.example";
        public string AccessKey = DefaultAccessKey;
        public LocationInfo? info;
    }

    /// <summary>The map service (scheme and host); a setting.</summary>
    public static string ServiceHost { get => LocationStatics.Current.ServiceHost; set => LocationStatics.Current.ServiceHost = value; }

    /// <summary>The service's access key: a setting, never written to the log.</summary>
    public static string AccessKey { get => LocationStatics.Current.AccessKey; set => LocationStatics.Current.AccessKey = value; }

    /// <summary>The build's default key value (32 letters and digits).</summary>
    public const string DefaultAccessKey = "OxygenPlanetsLocationKey00000000";

    private static readonly JsonSerializerOptions s_Json = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    public static LocationInfo? info { get => LocationStatics.Current.info; private set => LocationStatics.Current.info = value; }

    public static string RequestUrl =>
        ServiceHost.TrimEnd('/') + "/location/ip?ak=" + Uri.EscapeDataString(AccessKey) + "&coor=bd09ll";

    public static void GetLocationInfo() => GameCtrl.inst.LoadWebText(RequestUrl, OnReply);

    // An empty or unreadable reply (a failed request gives "") leaves no location.
    private static void OnReply(string text)
    {
        Log.Info("GetLocationInfo response: " + text);
        info = null;
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            info = JsonSerializer.Deserialize<LocationInfo>(text, s_Json);
        }
        catch (JsonException e)
        {
            Log.Warning("GetLocationInfo: the reply is not a location (" + e.Message + ")");
        }
    }
}
