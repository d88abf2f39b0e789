namespace Device.Android;

/// <summary>A message from the native side to the program: a method of the scene object with that name, called with one text.</summary>
public sealed record NativeMessage(string ObjectName, string MethodName, string Text);
