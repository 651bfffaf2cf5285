namespace Parapet.GamePlaceholder; internal static class Placeholder { }
