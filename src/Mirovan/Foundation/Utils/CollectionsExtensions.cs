namespace Mirovan.Foundation;

/// <summary>Helpers over fixed-size arrays.</summary>
public static class CollectionsExtensions
{
    public static void FillWith<T>(this T[] table, T value) => Array.Fill(table, value);
}
