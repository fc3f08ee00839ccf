using System.Numerics;
using Engine;

namespace Game;

/// <summary>Darkens the game around a hole over the mission panel's button, with a tutorial arrow.</summary>
public sealed class GoalFilterView : View<GoalFilterView>
{
    [Serialized] private RectTransform? m_TutoArrow;
    [Serialized] private RectTransform? m_GoalHoleRT;
    [Serialized] private Button? m_GoalButton;
    private RectTransform? m_GoalButtonRT;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_GoalButtonRT = m_GoalButton?.GetComponent<RectTransform>();
        // Until a caller hands the button its own action, a tap through the hole lifts the filter.
        if (m_GoalButton != null) m_GoalButton.OnClick += Hide;
    }

    public void SetGoalButtonPos(Vector2 _Pos)
    {
        var p = new Vector3(_Pos.X, _Pos.Y, 0f);
        if (m_GoalButtonRT != null) m_GoalButtonRT.Transform.Position = p;
        if (m_GoalHoleRT != null) m_GoalHoleRT.Transform.Position = p;
    }

    /// <summary>The button's click now runs the given action instead of its own.</summary>
    public void SetGoalButtonCallBack(Action _Action)
    {
        if (m_GoalButton == null) return;
        m_GoalButton.ClearOnClick();
        m_GoalButton.OnClick += _Action;
    }

    public void SetTutoArrowPosRotaAndSize(Vector2 _Pos, float _Rota, Vector2 _Size)
    {
        if (m_TutoArrow == null) return;
        m_TutoArrow.Transform.LocalPosition = new Vector3(_Pos.X, _Pos.Y, 0f);
        m_TutoArrow.SizeDelta = _Size;
        m_TutoArrow.Transform.LocalRotation = MathX.AngleAxis(_Rota, Vector3.UnitZ);
    }

    public void SetGoalButtonSize(Vector2 _Size)
    {
        if (m_GoalHoleRT != null) m_GoalHoleRT.SizeDelta = _Size;
        if (m_GoalButtonRT != null) m_GoalButtonRT.SizeDelta = _Size;
    }
}
