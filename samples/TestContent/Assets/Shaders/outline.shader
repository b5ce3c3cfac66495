Test/Outline
