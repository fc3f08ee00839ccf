namespace Qv;

/// <summary>Which SDK and Android versions an operation needs; documentation only, nothing reads it.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = false)]
public sealed class QvVersionAttribute : Attribute
{
    public string MinRkAndroidVersion { get; set; } = "";
    public double MinAndroidOSVersion { get; set; }
    public string WebGLMethod { get; set; } = "";
    public bool IsSupportWebGL { get; set; }
}
