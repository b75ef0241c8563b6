namespace Huebook.UI;

/// <summary>A pooled object's component: told when its object goes back to the pool.</summary>
public interface ISimpleObjectPoolItem
{
    void Release();
}
