namespace Parapet.Engine; internal static class Placeholder { }
