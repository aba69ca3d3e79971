#!/usr/bin/env bash
# Makes the decoder corpus: small files of every kind the client reads, written by ordinary tools from the
# sample's own art, sounds and text, each beside the reference its tool decodes it to. Run by hand when a
# kind is added (the files are committed; tests never run the tools):
#   apt-get install imagemagick vorbis-tools sox bzip2 pbzip2 gzip tar
#   tests/corpus/make.sh
set -euo pipefail
cd "$(dirname "$0")"
for part in images sounds archives; do
    [ -x "./$part.sh" ] && "./$part.sh"
done
