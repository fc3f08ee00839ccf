namespace Qv;

// Implementations for other kinds of build; this game always installs the Android ones.
public sealed class CoreWeb : CoreBase { }

public sealed class ADWeb : ADBase { }

public sealed class TjWeb : TjBase { }

public sealed class SocialPc : SocialBase { }
