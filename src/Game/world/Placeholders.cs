using Engine;

namespace Game;

// Stand-ins for world objects of later work: the level keeps its lists of them already.

public sealed class RatePopUpView : View<RatePopUpView> { }

