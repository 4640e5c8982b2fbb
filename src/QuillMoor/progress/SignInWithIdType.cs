namespace QuillMoor.Progress;

/// <summary>The identity the player signed in to the cloud with.</summary>
public enum SignInWithIdType { None = 0, Google = 1, Apple = 2 }
