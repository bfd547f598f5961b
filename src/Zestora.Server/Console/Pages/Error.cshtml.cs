/*
 * Turns a status code into a heading and a plain explanation, and answers with that same code. GET
 * and POST both go through Describe, which first settles the code and then picks the text for it.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Zestora.Server.Console.Pages;

/// <summary>Every failure's page, for whatever method the failed request used; never a stack trace.</summary>
[AllowAnonymous]
[OpenToEveryOperator]
[IgnoreAntiforgeryToken]
internal sealed class ErrorModel : PageModel
{
    public int Code { get; private set; }

    public string Heading { get; private set; } = "";

    public string Text { get; private set; } = "";

    public void OnGet(int? code) => Describe(code);

    public void OnPost(int? code) => Describe(code);

    private void Describe(int? code)
    {
        // A missing code, or one outside 400 to 599, becomes 500: 404 stays 404, while null, 200
        // and 600 all end as 500.
        Code = code is >= 400 and < 600 ? code.Value : StatusCodes.Status500InternalServerError;
        // Set explicitly, or the rendered page would go out as a 200. In the switch below the
        // order counts: a 400 gets the form text only when the antiforgery marker is among the
        // request's items, and otherwise falls through to the last arm.
        Response.StatusCode = Code;
        (Heading, Text) = Code switch
        {
            StatusCodes.Status400BadRequest when HttpContext.Items.ContainsKey(AntiforgeryFailureFilter.Marker) => (
                "This form was not accepted",
                "It did not come from a page of this console, or the page was too old (for instance from before you signed in again). Nothing was changed. Go back, reload the page and try again."),
            StatusCodes.Status403Forbidden => (
                "Your role cannot do this",
                "Operators with the viewer role read everything but act on nothing. Nothing was changed; an operator with the payer role can do it."),
            StatusCodes.Status404NotFound => ("Not found", "There is nothing at this address."),
            StatusCodes.Status413PayloadTooLarge => ("Too large", "The form sent was too large. Nothing was changed."),
            StatusCodes.Status429TooManyRequests => ("Too many attempts", "Too many sign-in attempts came from your address. Wait a minute and try again."),
            >= 500 => ("Something went wrong", "The server could not finish this. Nothing was half done: try again in a moment."),
            _ => ("This request was not accepted", "Nothing was changed. Go back and try again."),
        };
    }
}
