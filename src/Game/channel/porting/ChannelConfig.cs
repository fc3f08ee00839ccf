namespace Jx;

/// <summary>One channel's record of "mygameconfig.json"; a member missing from the file keeps its default.</summary>
public sealed class ChannelConfig
{
    public string channel = "";
    public int initCoin;
    public int initGems;
    public bool notify = true;
    public bool oppoHutui = true;
    public bool moregame;
    public bool wxLogin;
    public bool skipBanner;
    public bool skipLoadmsg;
    public bool skipAd;
    public bool skipPlaqueAd;
    public bool tool;
    public string contact_us = "";
}
