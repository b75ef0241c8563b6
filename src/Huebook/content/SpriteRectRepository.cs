using Huebook.Device;
using Huebook.Engine;

namespace Huebook.Content;

public sealed class SpriteRectRepository : AbstractRepository<SpriteRect>
{
}
