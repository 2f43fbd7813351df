namespace Farm.AssetTool;
public static partial class Sound { public static void Build() { } }
