#!/bin/sh
# Rebuilds every generated media file from assets/content-sources into assets/content, assets/resources and the
# place previews in assets/images/previews.
# Arguments are passed on to the builder (see tools/content/README.md).
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
exec dotnet run --project "$here/Stillwend.ContentBuilder.csproj" -c Release -- "$@"
