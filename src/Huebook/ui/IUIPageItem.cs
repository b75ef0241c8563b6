using ImageStatePaths = Huebook.Coloring.ImageStatePaths;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.Geometry;

namespace Huebook.UI;

public interface IUIPageItem
{
    void Init(Page? newPage);

    void UpdateState();
}
