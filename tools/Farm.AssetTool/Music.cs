namespace Farm.AssetTool;
public static partial class Music { public static void Build() { } }
