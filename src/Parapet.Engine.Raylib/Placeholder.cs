namespace Parapet.Engine.Raylib; internal static class Placeholder { }
