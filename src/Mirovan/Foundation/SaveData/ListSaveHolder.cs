namespace Mirovan.Foundation;

/// <summary>The record a saved list is written as: {"savedList":[...]}.</summary>
public class ListSaveHolder<T>
{
    public List<T> savedList = [];
}
