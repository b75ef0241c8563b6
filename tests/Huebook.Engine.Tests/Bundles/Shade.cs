/*
 * An enum over short with a negative value, testing signed storage.
 */
namespace Huebook.Engine.Tests.Bundles;

public enum Shade : short { Light = 1, Dark = -2 }
