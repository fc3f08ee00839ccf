namespace Game;

/// <summary>
/// The counter widget of an output store: quantity over capacity and the production gauge. Found on the root
/// of the widget template an output store creates.
/// </summary>
public interface IGenerateCurrencyUI
{
    void InitCurrency(CurrencyData? _CurrencyData);
    void SetCurrency(int _Count, int _MaxCapacity);
    void SetEnabled(bool _Enable);
    void SetFillAmount(float _Fill);
    void RefreshFillColor(bool _IsFull, bool _IsGolden);
}
