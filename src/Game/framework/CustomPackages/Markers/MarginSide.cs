/*
 * Names the screen edge from which a Margin is measured.
 */
namespace CustomPackages;

public enum MarginSide { LEFT = 0, TOP = 1, RIGHT = 2, BOTTOM = 3 }
