namespace Mirovan.Analytics;

/// <summary>One kind of schema parameter: the name it has on the wire and the exact type of its value.</summary>
public interface BaseParameterType
{
    string Name();

    Type Type();
}
