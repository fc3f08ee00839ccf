using System.Numerics;
using Engine;

namespace Game;

/// <summary>The float at the end of a fishing line; it carries the catch's model, shown when it is reeled in.</summary>
public sealed class Tool_FishingRodStopper : Behaviour
{
    [Serialized] private Transform? m_CurrencyContainerTr;

    private GameObject? m_CurrencyObject;

    public GameObject? CurrencyObject => m_CurrencyObject.OrNull();

    public void InitCurrency(CurrencyData? _CurrencyData)
    {
        if (_CurrencyData?.m_FishingPrefab == null) return;
        var parent = m_CurrencyContainerTr.IsAlive() ? m_CurrencyContainerTr! : Transform;
        var go = World.Instantiate(_CurrencyData.m_FishingPrefab, parent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.SetActive(false);
        m_CurrencyObject = go;
    }

    public void EnableCurrency()
    {
        if (m_CurrencyObject.IsAlive()) m_CurrencyObject!.SetActive(true);
    }
}
