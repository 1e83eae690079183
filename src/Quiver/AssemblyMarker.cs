namespace Quiver; internal static class AssemblyMarker { }
