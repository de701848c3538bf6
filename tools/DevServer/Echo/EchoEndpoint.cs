// Echo: answers what a request sent, so that clients can check their methods, headers, bodies and forms. Uses
// nothing else of the server.

using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DevServer.Echo;

/// <summary>
/// Any method on /echo answers a JSON object: "method", "headers" (name → value), "query", "contentType",
/// "bodyLength", and for forms "fields" (name → value) and "files" (field, fileName, contentType, length and the
/// MD5 of the bytes, hex). HEAD answers the headers alone. A response header "X-Echo-Method" repeats the method.
/// </summary>
public static class EchoEndpoint
{
    /// <summary>Forms larger than this are refused (413), so a client cannot fill the server's memory.</summary>
    public const long MaxBody = 16 * 1024 * 1024;

    public static IEndpointRouteBuilder MapEcho(this IEndpointRouteBuilder app)
    {
        app.Map("/echo", Answer);
        return app;
    }

    private static async Task Answer(HttpContext context)
    {
        HttpRequest request = context.Request;
        context.Response.Headers["X-Echo-Method"] = request.Method;
        if (request.ContentLength > MaxBody)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        var answer = new JsonObject
        {
            ["method"] = request.Method,
            ["query"] = request.QueryString.Value ?? "",
            ["contentType"] = request.ContentType ?? "",
        };
        var headers = new JsonObject();
        foreach (var h in request.Headers)
            headers[h.Key] = h.Value.ToString();
        answer["headers"] = headers;
        if (request.HasFormContentType)
        {
            IFormCollection form = await request.ReadFormAsync(context.RequestAborted);
            var fields = new JsonObject();
            foreach (var f in form)
                fields[f.Key] = f.Value.ToString();
            answer["fields"] = fields;
            var files = new JsonArray();
            foreach (IFormFile file in form.Files)
            {
                await using Stream s = file.OpenReadStream();
                byte[] hash = await MD5.HashDataAsync(s, context.RequestAborted);
                files.Add(new JsonObject
                {
                    ["field"] = file.Name, ["fileName"] = file.FileName, ["contentType"] = file.ContentType,
                    ["length"] = file.Length, ["md5"] = Convert.ToHexStringLower(hash),
                });
            }
            answer["files"] = files;
            answer["bodyLength"] = request.ContentLength ?? 0;
        }
        else
        {
            var body = new MemoryStream();
            await request.Body.CopyToAsync(body, context.RequestAborted);
            answer["bodyLength"] = body.Length;
            answer["body"] = System.Text.Encoding.UTF8.GetString(body.ToArray());
        }
        if (HttpMethods.IsHead(request.Method))
            return;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(answer.ToJsonString(), context.RequestAborted);
    }
}
