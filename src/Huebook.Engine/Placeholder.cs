namespace Huebook.Engine;
