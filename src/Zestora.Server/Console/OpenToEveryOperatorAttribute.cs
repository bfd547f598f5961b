namespace Zestora.Server.Console;

/// <summary>
/// Marks a page whose forms any operator may post (sign-in, sign-out, their own password) and
/// that stays reachable while a one-time password is still to be changed. Every other form is for
/// payers only.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class OpenToEveryOperatorAttribute : Attribute;
