/*
 * Names the two vertical ends, with bottom as the default value.
 */
namespace Huebook.Engine.UI;

public enum OriginVertical { Bottom = 0, Top = 1 }
