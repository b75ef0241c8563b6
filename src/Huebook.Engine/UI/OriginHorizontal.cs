/*
 * Names the two horizontal ends, with left as the default value.
 */
namespace Huebook.Engine.UI;

public enum OriginHorizontal { Left = 0, Right = 1 }
