namespace Engine.Desktop;

/// <summary>The window could not open (no display, or the window system refused).</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}
