namespace Zelq.Server.Api.Wire;

/// <summary>The fields of the PayPal login form: the state, and e-mail and password, or action "cancel".</summary>
internal sealed record PaypalLoginForm(string State, string? Email, string? Password, string? Action);
