/*
 * Joins a region's id and geometry in one contract.
 */
namespace Huebook.Coloring;

public interface IRegionAsset : IRegionAssetWithID, IRegionAssetWithMesh
{
}
