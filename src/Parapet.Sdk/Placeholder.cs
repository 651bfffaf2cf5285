namespace Parapet.Sdk; internal static class Placeholder { }
