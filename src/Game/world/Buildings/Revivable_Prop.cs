namespace Game;

/// <summary>A decoration that only swaps its dead look for its alive one when oxygen reaches it.</summary>
public class Revivable_Prop : Revivable
{
}
