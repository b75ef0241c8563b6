/*
 * Names the picture record formats the commands recognise, with `None` as the default for anything
 * else.
 */
namespace Huebook.Content.Commands;

public enum PictureKind { None, Numbered, Pixel }
