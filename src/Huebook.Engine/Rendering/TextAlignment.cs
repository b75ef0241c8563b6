using System.Numerics;

namespace Huebook.Engine;

public enum TextAlignment { Left, Center, Right }
